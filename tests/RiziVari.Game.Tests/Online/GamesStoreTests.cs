/*
 * Exercises GamesManager, the store of local games, online match records, the short match list and
 * the history. Tests save or remove games, then compare the lists that come back and how often
 * onGamesListChanged fired. Saving to disk goes through a file named after the logged-in player,
 * so the disk tests complete a login first. Several tests put entries straight into minimalMatches
 * or savedGames to set up states that would otherwise need a server.
 */
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Online;

public class GamesStoreTests : GameTest
{
    /// <summary>
    /// hoursAgo sets the age of the last turn, which the expiry test depends on; the default of one
    /// hour keeps a game well inside the limit.
    /// </summary>
    private static RiziVariGame Game(string id, RiziVariGame.GameType type, double hoursAgo = 1) => new()
    {
        gameId = id,
        gameType = type,
        lastTurnTime = new SerializableDateTime(DateTime.UtcNow.AddHours(-hoursAgo)),
    };

    [Fact]
    public void LocalGamesAreStoredByTypeAndReplacedById()
    {
        var changes = 0;
        GamesManager.onGamesListChanged += () => changes++;
        GamesManager.SaveGame(Game("a", RiziVariGame.GameType.SinglePlayer));
        GamesManager.SaveGame(Game("b", RiziVariGame.GameType.PassAndPlay));
        // Same id as the first game but a new object, so Assert.Same below can tell replacing from
        // keeping the old one.
        var replacement = Game("a", RiziVariGame.GameType.SinglePlayer);
        GamesManager.SaveGame(replacement);
        GamesManager.SaveGame(Game("c", RiziVariGame.GameType.CasualVsGame));
        GamesManager.SaveGame(Game("d", RiziVariGame.GameType.Tournament));

        Assert.Equal(["a", "b"], GamesManager.GetLocalGames().Select(g => g.gameId));
        Assert.Same(replacement, GamesManager.GetLocalGames()[0]);
        Assert.True(LoggedError("Use SaveMatch() to save a CasualVsGame."));
        // Five SaveGame calls give five events: the refused CasualVsGame and the Tournament,
        // neither of which ends up among the local games, still raise the change.
        Assert.Equal(5, changes);

        GamesManager.RemoveGame("a");
        Assert.Equal(["b"], GamesManager.GetLocalGames().Select(g => g.gameId));
    }

    [Fact]
    public void FileLeavesOutPassAndPlayAndExpiredGames()
    {
        ChilliConnectManager.CompleteLogin("abc");
        // 71 and 73 hours stand on either side of the expiry limit. The pass-and-play game is one
        // hour old, so its absence after loading is due to its type and not its age.
        GamesManager.SaveGame(Game("fresh", RiziVariGame.GameType.SinglePlayer, hoursAgo: 71));
        GamesManager.SaveGame(Game("expired", RiziVariGame.GameType.SinglePlayer, hoursAgo: 73));
        GamesManager.SaveGame(Game("couch", RiziVariGame.GameType.PassAndPlay));
        GamesManager.SaveToDisk();

        // Loading replaces what is in memory; otherwise the two dropped games would still be
        // listed.
        GamesManager.LoadFromDisk();
        Assert.Equal(["fresh"], GamesManager.GetLocalGames().Select(g => g.gameId));
    }

    [Fact]
    public void HistoryKeepsTheNewestTenAndReplacesTheSameMatch()
    {
        // Twelve saves, g0 to g11, push out the two oldest and leave g11 down to g2, newest first.
        // Saving g11 again must not use up another place, so the count stays at ten and g10 stays
        // second.
        for (var i = 0; i < 12; i++) GamesManager.SaveToGameHistory(Game("g" + i, RiziVariGame.GameType.SinglePlayer));
        var again = Game("g11", RiziVariGame.GameType.SinglePlayer);
        again.turns.Add(new Turn());
        GamesManager.SaveToGameHistory(again);

        var history = GamesManager.GetMatchHistory();
        Assert.Equal(10, history.Count);
        Assert.Equal("g11", history[0].MatchId);
        // The replacement has one turn where the first g11 had none, so a turnNumber of 1 shows
        // that the newer record won.
        Assert.Equal(1, history[0].turnNumber);
        Assert.Equal("g10", history[1].MatchId);
        // A single-player game has no match of its own, so its history record is given the type of
        // an unranked match, marked completed and private.
        Assert.Equal((Constants.ChilliConnect.MatchTypes.UNRANKED_VS_MATCH, Constants.ChilliConnect.MatchStates.COMPLETED, true),
            (history[0].matchType, history[0].matchState, history[0].isPrivate));
        Assert.Same(history[0], GamesManager.GetMatchGame("g11"));
    }

    /// <summary>
    /// Covers an empty file, an object without the lists, and lists that are explicitly null.
    /// Callers use the lists without null checks of their own, so loading has to fill them in, and
    /// it raises the change event even when nothing was found.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("{\"matchGames\":null,\"localGames\":null}")]
    public void MissingPartsOfTheFileReadAsEmptyLists(string content)
    {
        ChilliConnectManager.CompleteLogin("abc");
        File.WriteAllText(DataPath(SaveFileSystem.GetPlayerSpecificFileName("GamesManager.json")), content);
        var changed = false;
        GamesManager.onGamesListChanged += () => changed = true;
        GamesManager.LoadFromDisk();
        Assert.True(changed);
        Assert.NotNull(GamesManager.savedGames.matchGames);
        Assert.NotNull(GamesManager.savedGames.matchGamesHistory);
        Assert.Empty(GamesManager.GetLocalGames());
    }

    private static MinimalMatch Listed(string id, params string[] players) => new()
    {
        MatchId = id,
        State = "IN_PROGRESS",
        TurnType = "SEQUENTIAL",
        Players = players.Select(p => new MatchPlayer(p, p)).ToList(),
    };

    [Fact]
    public void MatchListEntriesAreReplacedByCopiesAndRemovedWithTheirRecords()
    {
        GamesManager.minimalMatches.Add(Listed("m1", "abc", "xyz"));
        var original = GamesManager.GetMinimalMatch("m1");
        var changes = 0;
        GamesManager.onGamesListChanged += () => changes++;

        // The update swaps in a changed copy: the object fetched earlier still says IN_PROGRESS,
        // so code holding it does not see it change underneath. With fireEvent false the list
        // changes silently.
        var updated = GamesManager.ManuallyUpdateMinimalMatch("m1", "COMPLETED", true, fireEvent: false);
        Assert.NotNull(updated);
        Assert.Equal(("COMPLETED", true), (updated.State, updated.CanSubmitTurn));
        Assert.Equal("IN_PROGRESS", original!.State);
        Assert.Equal(0, changes);
        // An unknown id gives null and raises no event, even though fireEvent is true.
        Assert.Null(GamesManager.ManuallyUpdateMinimalMatch("unknown", "READY", false, fireEvent: true));
        Assert.Equal(0, changes);

        GamesManager.savedGames.matchGames.Add(new RiziVariMatchGame(new RiziVariGame(), "m1", "UNRANKED_VS_MATCH", "IN_PROGRESS", 2, false));
        // One call drops both the list entry and the full record, and raises a single event for
        // the two.
        GamesManager.RemoveMatch("m1");
        Assert.False(GamesManager.HasMinimalMatch("m1"));
        Assert.False(GamesManager.HasMatchGame("m1"));
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// The order of ids does not matter, but the sets must be equal: a subset fails, and so does a
    /// list of the right length with a different player.
    /// </summary>
    [Theory]
    [InlineData(new[] { "abc", "xyz" }, true)]
    [InlineData(new[] { "xyz", "abc" }, true)]
    [InlineData(new[] { "abc" }, false)]
    [InlineData(new[] { "abc", "other" }, false)]
    public void MatchIsBetweenExactlyThesePlayers(string[] ids, bool expected) =>
        Assert.Equal(expected, ChilliConnectHelper.IsBetweenPlayers(Listed("m1", "abc", "xyz"), ids));

    [Fact]
    public void ARematchIsRefusedOnlyForAGameStillRunningWithExactlyThesePlayers()
    {
        // Two cases that must not block a rematch: a completed match between the pair, and a
        // running pass-and-play game that has a third player as well.
        GamesManager.minimalMatches.Add(Listed("done", "abc", "xyz") with { State = "COMPLETED" });
        var couch = Games.RecordFixture.NewGame(1, "abc", "xyz", "third");
        couch.gameType = RiziVariGame.GameType.PassAndPlay;
        GamesManager.SaveGame(couch);
        Assert.False(GamesManager.HasMatchBetweenPlayers(["abc", "xyz"]));

        // Here the list still says IN_PROGRESS, but the stored record shows both players finished.
        // The record decides, so the pair may play again.
        var finished = Games.RecordFixture.NewGame(1, "abc", "xyz");
        Games.RecordFixture.Finish(finished, "abc", 2);
        Games.RecordFixture.Finish(finished, "xyz", 3);
        GamesManager.minimalMatches.Add(Listed("m-finished", "abc", "xyz"));
        GamesManager.SaveMatchGame(new RiziVariMatchGame(finished, "m-finished", "UNRANKED_VS_MATCH", "IN_PROGRESS", 2, false));
        Assert.False(GamesManager.HasMatchBetweenPlayers(["abc", "xyz"]));

        // No full record exists for this match and its players are listed in reverse; the running
        // state alone is enough to refuse a rematch.
        GamesManager.minimalMatches.Add(Listed("m-running", "xyz", "abc"));
        Assert.True(GamesManager.HasMatchBetweenPlayers(["abc", "xyz"]));
        Assert.False(GamesManager.HasUnstartedMatchAgainstPlayers(["abc", "xyz"]));
    }

    [Fact]
    public void AGameAlreadyInTheHistoryIsReplacedWithoutBecomingNewAgain()
    {
        var added = 0;
        GamesManager.onGameAddedToHistory += _ => added++;
        GamesManager.SaveToGameHistory(Game("g1", RiziVariGame.GameType.SinglePlayer));
        GamesManager.SaveToGameHistory(Game("g2", RiziVariGame.GameType.SinglePlayer));
        GamesManager.MarkShownMatchResult("g1");
        // Saving g1 again keeps its place behind g2, raises no second added event and leaves its
        // result marked as shown.
        GamesManager.SaveToGameHistory(Game("g1", RiziVariGame.GameType.SinglePlayer));
        Assert.Equal(2, added);
        Assert.Equal(["g2", "g1"], GamesManager.GetMatchHistory().Select(m => m.MatchId));
        Assert.False(GamesManager.UnseenMatchResult("g1"));

        // An id without a stored match is skipped, so the result list holds g2 alone and no null
        // entry.
        GamesManager.unseenMatchResults.Add("no-longer-stored");
        Assert.Equal(["g2"], GamesManager.GetUnseenMatchResults().Select(m => m.MatchId));
    }
}
