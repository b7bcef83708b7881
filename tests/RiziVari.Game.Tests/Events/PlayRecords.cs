/*
 * Builds in-memory games and finished turns for tests that need a played hole without running the
 * game itself.
 */
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Tests.Events;

/// <summary>Small recorded games: turns that end in the cup after a given number of strokes.</summary>
internal static class PlayRecords
{
    public static RiziVariGame Game(params string[] players) =>
        new() { playerIds = [.. players], course = ["RiziVari_1", "RiziVari_2"], gameType = RiziVariGame.GameType.SinglePlayer };

    /// <summary>
    /// Adds the finished turn to the game as well as returning it. Three strokes give Spawn, three
    /// Putts and EnterHole, with a strokeCount of 3 set to match; a mulligan adds its keyframe
    /// before EnterHole but no stroke.
    /// </summary>
    public static Turn Sunk(RiziVariGame game, int player, int hole, int strokes, bool mulligan = false)
    {
        var turn = new Turn(game, player, hole, 10);
        turn.keyframes.Add(new HoleKeyframe(KeyframeType.Spawn));
        for (var i = 0; i < strokes; i++) turn.keyframes.Add(new HoleKeyframe(KeyframeType.Putt));
        if (mulligan) turn.keyframes.Add(new HoleKeyframe(KeyframeType.Mulligan));
        turn.keyframes.Add(new HoleKeyframe(KeyframeType.EnterHole));
        var state = HoleState.Empty;
        state.strokeCount = strokes;
        turn.SetHoleState(state);
        game.turns.Add(turn);
        return turn;
    }
}
