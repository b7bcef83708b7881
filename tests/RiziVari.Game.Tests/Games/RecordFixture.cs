using RiziVari.Game.Games;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Tests.Games;

/// <summary>Games and turns built by hand, as the bots record them.</summary>
internal static class RecordFixture
{
    public static RiziVariGame NewGame(int holes, params string[] players) => new()
    {
        gameId = "game-1",
        course = Enumerable.Range(1, holes).Select(i => "RiziVari_" + i).ToList(),
        playerIds = players.ToList(),
    };

    public static HoleState State(int strokes, int bonusScore = 0, params string[] specialBonuses) => new()
    {
        collectedTokenIds = new List<int>(),
        bonusScore = bonusScore,
        strokeCount = strokes,
        specialBonuses = specialBonuses.ToList(),
    };

    public static HoleKeyframe Key(KeyframeType type, int time = 0) => HoleKeyframe.FromValues(type, time);

    /// <summary>Plays the player's current turn to the end: sunk in the given strokes, or ended at the limit.</summary>
    public static Turn Finish(RiziVariGame game, string player, int strokes, bool sunk = true, int bonus = 0)
    {
        var turn = game.GetCurrentTurn(player)!;
        turn.AddKeyframe(Key(KeyframeType.Spawn), State(0));
        turn.AddKeyframe(Key(KeyframeType.Putt, 100), State(strokes, bonus));
        turn.AddKeyframe(Key(sunk ? KeyframeType.EnterHole : KeyframeType.AtRest, 300), State(strokes, bonus));
        return turn;
    }

    /// <summary>Starts the player's current turn and leaves it in the middle of a putt.</summary>
    public static Turn Start(RiziVariGame game, string player)
    {
        var turn = game.GetCurrentTurn(player)!;
        turn.AddKeyframe(Key(KeyframeType.Spawn), State(0));
        turn.AddKeyframe(Key(KeyframeType.Putt, 100), State(1));
        return turn;
    }
}
