/*
 * Feeds finished turns and games to the stat tracking and reads the counters back through
 * StatManager. Most tests call StatTrackingHelper directly with games from PlayRecords; one goes
 * through the turn controller's event to check that the framework connects the two. The last tests
 * cover merging and loading saved counters.
 */
using RiziVari.Game.Core;
using RiziVari.Game.Events.Statistics;
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Events;

public class StatisticsTests : GameTest
{
    private static int Count(StatId id) => StatManager.GetStat(id).val;

    [Theory]
    // strokes, mulligan, replay: HoleComplete, HoleInOne, MulliganHoleInOne
    [InlineData(1, true, false, 1, 1, 1)]
    [InlineData(1, false, false, 1, 1, 0)]
    [InlineData(3, true, false, 1, 0, 0)]
    [InlineData(1, true, true, 0, 0, 0)]
    public void ACompletedTurnCountsItsHoleAndItsHoleInOneOutsideReplays(int strokes, bool mulligan, bool replay,
        int holes, int holesInOne, int mulliganHolesInOne)
    {
        var game = PlayRecords.Game("me", "them");
        var turn = PlayRecords.Sunk(game, 0, 0, strokes, mulligan);
        // The flag is static and has to be set before the turn is reported; in a replay even a
        // hole in one counts nothing.
        ReplayController.IsReplay = replay;

        StatTrackingHelper.OnTurnComplete(turn);

        Assert.Equal(holes, Count(StatId.HoleComplete));
        Assert.Equal(holesInOne, Count(StatId.HoleInOne));
        Assert.Equal(mulliganHolesInOne, Count(StatId.MulliganHoleInOne));
    }

    /// <summary>
    /// A tie is not a win: 3 against 3 counts nothing. Zero strokes for the opponent means that no
    /// turn is recorded for them at all.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 1)] // fewer strokes, the better score
    [InlineData(4, 2, 0)]
    [InlineData(3, 3, 0)]
    [InlineData(2, 0, 0)] // the opponent has not played the hole
    public void BeatingTheOpponentsScoreOnAHoleCounts(int myStrokes, int theirStrokes, int beaten)
    {
        var game = PlayRecords.Game("me", "them");
        // The opponent's turn has to be in the game before mine is reported, because that is when
        // the two are compared.
        if (theirStrokes > 0) PlayRecords.Sunk(game, 1, 0, theirStrokes);
        var mine = PlayRecords.Sunk(game, 0, 0, myStrokes);

        StatTrackingHelper.OnTurnComplete(mine);

        Assert.Equal(beaten, Count(StatId.BeatScoreHole));
    }

    [Fact]
    public void TheTurnControllersEventReachesTheCountersAfterTheFrameworkStarts()
    {
        GameFramework.Initialise();
        var game = PlayRecords.Game("me", "them");
        var turn = PlayRecords.Sunk(game, 0, 0, 1);
        // An event can be raised only inside its own class, so its private field is read by
        // reflection. The read must follow Initialise: a delegate never changes once made, so one
        // read earlier would lack the handlers added there.
        var raise = typeof(RiziVari.Game.Golf.Play.TurnController).GetField("onTurnComplete",
            System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.GetValue(null) as Action<Turn>;

        raise!(turn);

        Assert.Equal(1, Count(StatId.HoleComplete));
    }

    [Theory]
    [InlineData(RiziVariGame.GameType.SinglePlayer, "DesertPyramids", true, 1)]
    [InlineData(RiziVariGame.GameType.CasualVsGame, "DesertPyramids", true, 1)]
    [InlineData(RiziVariGame.GameType.PassAndPlay, "DesertPyramids", true, 0)]
    [InlineData(RiziVariGame.GameType.SinglePlayer, "Halloween", true, 0)]
    [InlineData(RiziVariGame.GameType.SinglePlayer, "DesertPyramids", false, 0)]
    public void AWonGameInTheDesertPyramidsCountsForOnlineAndSinglePlayerOnly(RiziVariGame.GameType type, string world, bool localWins, int counted)
    {
        // Makes the first player of the game the local one, so that a win by player 0 counts as
        // ours.
        LocalPlayer.profileData.chilliConnectId = "me";
        var game = PlayRecords.Game("me", "them");
        game.gameType = type;
        game.world = world;
        // One hole instead of two, so a single turn for each player completes the game: 1 stroke
        // against 5 decides it.
        game.course = ["RiziVari_1"];
        PlayRecords.Sunk(game, 0, 0, localWins ? 1 : 5);
        PlayRecords.Sunk(game, 1, 0, localWins ? 5 : 1);

        StatTrackingHelper.OnGameAddedToHistory(game);

        Assert.Equal(counted, Count(StatId.WinOnlineMatchDesertPyramids));
    }

    /// <summary>
    /// The cloud holds 5. A local 7 stays and the change event still fires, with 0; a local 2 rises
    /// to 5 and reports 3.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 0)]
    [InlineData(2, 5, 3)]
    public void MergingTheCloudValueKeepsTheLargerCount(int current, int expected, int delta)
    {
        StatManager.Set(StatId.CoinCollected, current);
        var deltas = new List<int>();
        StatManager.GetStat(StatId.CoinCollected).onValueChanged += (_, d) => deltas.Add(d);

        StatManager.MergeFromJson("""{"stats":[{"id":3,"val":5}]}""");

        Assert.Equal(expected, Count(StatId.CoinCollected));
        Assert.Equal([delta], deltas);
    }

    [Fact]
    public void ALoadResetsEveryCounterFirstAndAnUnreadableValueCountsAsEmpty()
    {
        StatManager.Set(StatId.HoleComplete, 4);
        var resets = 0;
        StatManager.GetStat(StatId.HoleComplete).onReset += _ => resets++;

        StatManager.FromJson("""{"stats":[{"id":3,"val":2}]}""");
        // HoleComplete is missing from the loaded text, so its 4 falls to 0 instead of staying,
        // while id 3, CoinCollected, becomes 2.
        Assert.Equal((0, 2, 1), (Count(StatId.HoleComplete), Count(StatId.CoinCollected), resets));

        StatManager.FromJson("not json");
        Assert.Equal(0, Count(StatId.CoinCollected));
        Assert.Contains(Logged, e => e.Message == "Could not load stat data!");
        // Counters at zero are left out of the saved text, so an empty list shows that all were
        // cleared.
        Assert.Equal("""{"stats":[]}""", StatManager.ToJson());
    }
}
