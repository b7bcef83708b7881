/*
 * Checks the static rules of `CasualVsGameController` without contacting a backend: how many
 * matches may wait or be active, what a create request carries, which outcome is sent, and how
 * unplayed holes are redrawn. The constructor logs in as `Me`, the player from whose side these
 * rules are judged. `Finished` builds completed one-hole games and `List` fills the manager's
 * match list, so each test prepares local state and then reads the controller's answer.
 */
using RiziVari.Game.Core.Config;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Tests.Core;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;
using MinimalMatch = RiziVari.Backend.Contracts.Matches.MinimalMatch;
using OutcomeKeys = RiziVari.Backend.Contracts.Matches.OutcomeKeys;

namespace RiziVari.Game.Tests.Games;

/// <summary>What gates a new head-to-head match, what a create request and a search carry, and the outcome sent.</summary>
public sealed class HeadToHeadRuleTests : GameTest
{
    private const string Me = "me";
    private const string Rival = "rival";

    public HeadToHeadRuleTests() => ChilliConnectManager.CompleteLogin(Me);

    /// <summary>
    /// Builds a game in which each player has played hole 0, with turns in player order; `strokes`
    /// needs an entry for every player. Two strokes give putts at 0 and 100 and `EnterHole` at 200.
    /// </summary>
    private static RiziVariGame Finished(string[] players, int[] strokes, bool forfeitMe = false)
    {
        var game = new RiziVariGame { gameType = RiziVariGame.GameType.CasualVsGame, playerIds = players.ToList(), course = ["RiziVari_1"] };
        for (var p = 0; p < players.Length; p++)
        {
            var turn = new Turn(game, p, 0, Constants.RiziVariRules.StrokeLimit);
            for (var s = 0; s < strokes[p]; s++) turn.keyframes.Add(HoleKeyframe.FromValues(KeyframeType.Putt, s * 100));
            turn.keyframes.Add(HoleKeyframe.FromValues(KeyframeType.EnterHole, strokes[p] * 100));
            // The hole state's stroke count is set to agree with the putt keyframes, then handed
            // back through `SetHoleState`.
            var state = turn.HoleState;
            state.strokeCount = strokes[p];
            turn.SetHoleState(state);
            game.turns.Add(turn);
        }
        if (forfeitMe) game.forfeitPlayerIds.Add(Me);
        return game;
    }

    /// <summary>
    /// With no history the limit is 3. Five finished games raise it to 5 and ten to 6, so growth
    /// slows; two forfeits among five bring it back to 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(10, 0, 6)]
    [InlineData(5, 2, 3)]
    [InlineData(5, 0, 5)]
    public void TheWaitingLimitGrowsWithFinishedGamesAndShrinksWithForfeits(int completed, int forfeited, int limit)
    {
        for (var i = 0; i < completed; i++)
        {
            // The first `forfeited` games carry my forfeit: with 5 and 2 these are m0 and m1.
            // Distinct match ids keep the games apart in the history.
            var game = Finished([Me, Rival], [2, 3], forfeitMe: i < forfeited);
            GamesManager.SaveToGameHistory(new RiziVariMatchGame(game, "m" + i, MatchTypes.UNRANKED_VS_MATCH, MatchStates.COMPLETED, 10, false));
        }
        Assert.Equal(limit, CasualVsGameController.WatingMatchLimit);
    }

    /// <summary>
    /// Adds bare entries straight to the manager's list. The state is part of the id, so entries of
    /// different states do not collide.
    /// </summary>
    private static void List(string state, int count)
    {
        for (var i = 0; i < count; i++)
            GamesManager.minimalMatches.Add(new MinimalMatch { MatchId = state + i, State = state, TurnType = "SEQUENTIAL", Players = [] });
    }

    /// <summary>
    /// Fourteen active matches leave room and fifteen do not. The row with 12 and 3 shows that
    /// waiting matches count towards the fifteen, and that three waiting ones reach the limit of a
    /// player without history.
    /// </summary>
    [Theory]
    [InlineData(14, 0, 0, false, false)]
    [InlineData(15, 0, 0, true, false)]
    [InlineData(12, 3, 0, true, true)]
    [InlineData(0, 2, 0, false, false)]
    [InlineData(0, 0, 30, false, false)]
    public void ActiveMatchesAndWaitingOnesGateNewMatchesButFinishedOnesDoNot(int inProgress, int waiting, int finished, bool activeFull, bool waitingFull)
    {
        List(MatchStates.IN_PROGRESS, inProgress);
        List(MatchStates.WAITING, waiting);
        // Splits the finished matches over two end states without losing an odd one. Thirty gives
        // 15 and 15, so wrongly counting either state would already fill the active limit.
        List(MatchStates.COMPLETED, finished / 2);
        List(MatchStates.TIMEOUT, finished - finished / 2);
        Assert.Equal(activeFull, CasualVsGameController.HasLimitActiveMatches());
        Assert.Equal(waitingFull, CasualVsGameController.HasLimitMatchesInWaitingState());
    }

    /// <summary>
    /// The expected text lists the keys in the order the outcome holds them, so a change of order
    /// fails as well as a missing key. Fewer strokes win.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2 }, 4, "Tied,LastPlayerID")]
    [InlineData(new[] { 2, 4 }, 2, "Winner,LastPlayerID")]
    [InlineData(new[] { 4, 2 }, 3, "Winner,Loser,LastPlayerID")]
    public void TheOutcomeOfAFinishedGameNamesTheResultInOrder(int[] strokes, int turnNumber, string keys)
    {
        var game = Finished([Me, Rival], strokes);
        var outcome = CasualVsGameController.GetOutcome(new RiziVariMatchGame(game, "m", MatchTypes.UNRANKED_VS_MATCH, MatchStates.IN_PROGRESS, turnNumber, false))!;
        Assert.Equal(keys, string.Join(",", outcome.Keys));
        // The last player is me in every row, although the rival's turn stands last in the list.
        Assert.Equal(Me, outcome[OutcomeKeys.LastPlayerId]);
        if (outcome.TryGetValue(OutcomeKeys.Winner, out var winner)) Assert.Equal(strokes[0] < strokes[1] ? Me : Rival, winner);
        if (outcome.TryGetValue(OutcomeKeys.Loser, out var loser)) Assert.NotEqual(winner, loser);

        // Removing the rival's turn leaves the single hole half played, and an unfinished game
        // must give no outcome.
        game.turns.RemoveAt(1);
        Assert.Null(CasualVsGameController.GetOutcome(new RiziVariMatchGame(game, "m", MatchTypes.UNRANKED_VS_MATCH, MatchStates.IN_PROGRESS, turnNumber, false)));
    }

    [Theory]
    [InlineData("Pirates", true)]
    [InlineData("", false)]
    public void ACreateRequestLeavesOutThePlaceholderAndAnEmptyWorld(string world, bool hasWorld)
    {
        var game = new RiziVariGame { world = world, playerIds = [Me, CasualVsGameController.UnmatchedPlayerId] };
        var request = CasualVsGameController.CreateMatchRequestDesc(game, isPrivateGame: true);
        Assert.Equal([Me], request.Players);
        Assert.Equal(hasWorld, request.Properties!.ContainsKey("World"));
        Assert.Equal(CasualVsGameController.GetCasualMatchVersion(), request.Properties["Version"]);
        Assert.True(request.Private);
        Assert.False(request.AutoStart);
        // Does not depend on the row: it pins the search text, which must name the same `World`
        // and `Version` properties that the create request writes.
        Assert.Equal("Properties.World = \"Pirates\" AND Properties.Version = \"1.5\"", CasualMatchQueryHelper.GetMatchAndVersionQuery("Pirates", "1.5"));
    }

    [Fact]
    public void TheUnplayedHolesAreRefilledFromTheEndOfTheCourse()
    {
        WorldsFixture.Install();
        var game = Finished([Me, Rival], [2, 3]);
        game.world = "RiziVari";
        // The two turns are on hole 0, so index 0 counts as played. None of these names begins
        // with the world's prefix, which shows which entries were kept and which redrawn.
        game.course = ["keep", "a", "b", "c", "d"];
        CasualVsGameController.RegenerateUnplayedCourseHoles(game);
        Assert.Equal("keep", game.course[0]);
        Assert.All(game.course.Skip(1), h => Assert.StartsWith("RiziVari_", h));
    }

    [Fact]
    public void ARefilledCourseNeverPlaysTheKeptHoleAgain()
    {
        WorldsFixture.Install();
        try
        {
            for (var seed = 1; seed <= 40; seed++)
            {
                // A fixed seed makes the draw repeatable, so the seed named in a failure message
                // can be run again.
                CourseManager.fixedSeed = seed;
                var game = Finished([Me, Rival], [2, 3]);
                game.world = "RiziVari";
                game.course = ["RiziVari_3", "a", "b", "c", "d"];
                CasualVsGameController.RegenerateUnplayedCourseHoles(game);
                // The suffix is dropped so that RiziVari_3_b counts as RiziVari_3. Five distinct
                // names then rule out a repeat of the kept hole and repeats among the new ones.
                var holes = game.course.Select(h => h.Replace("_b", "", StringComparison.Ordinal)).ToList();
                Assert.True(holes.Distinct().Count() == 5, $"seed {seed}: {string.Join(", ", game.course)}");
            }
        }
        finally
        {
            // The seed is static, so it is cleared even when an assertion throws; otherwise later
            // draws would keep using it.
            CourseManager.fixedSeed = null;
        }
    }
}
