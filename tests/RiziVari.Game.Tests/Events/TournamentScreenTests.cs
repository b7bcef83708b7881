/*
 * Checks what the event screens show for a given set of scores: the leaderboard, its banner and
 * icon, and the scorecard. Layout tests write rows straight into the tournament's score cache and
 * rebuild the list, so exact ranks can be chosen without the backend. The other tests post real
 * scores and wait for the refresh, because the banner and the scorecard follow the tournament's
 * score updates. The scorecard's outcome appears only after a delay, so those tests run frames
 * before reading it.
 */
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Screens.Events;
using RiziVari.Game.Tests.Games;

namespace RiziVari.Game.Tests.Events;

/// <summary>The leaderboard's rows, tier headings and dividers, and the event scorecard's outcome and buttons.</summary>
public class TournamentScreenTests : TournamentTest
{
    /// <summary>
    /// Inactive objects are included, so the board is found even before it is shown; Single throws
    /// if there is not exactly one.
    /// </summary>
    private static TournamentMenu Board => SceneObject.FindAll<TournamentMenu>(includeInactive: true).Single();

    private static TournamentScorecard Card => TournamentGameController.Instance!.scorecard!;

    /// <summary>
    /// Turns the list's children, in display order, into short texts: "H:" and the heading, the
    /// rank of a row, or "gap" for a child that is neither. A new kind of child would therefore
    /// also read as a gap.
    /// </summary>
    private static List<string> Layout(TournamentMenu menu)
    {
        var t = menu.listContent!.SceneObject.Transform;
        var items = new List<string>();
        for (var i = 0; i < t.ChildCount; i++)
        {
            var o = t.GetChild(i).SceneObject;
            if (o.GetComponent<TournamentHeaderEntry>() is { } h) items.Add("H:" + h.headingText!.Text);
            else if (o.GetComponent<TournamentEntry>() is { } e) items.Add(e.rank!.Text);
            else items.Add("gap");
        }
        return items;
    }

    /// <summary>
    /// A gap stands where ranks are missing: 2 to 5 gets one, 3 to 4 does not. In the last case 400
    /// lies past two limits but brings only the "Top 30" heading, and "Top 300" waits for the next
    /// row. The closing "1,234" is one row, its comma being the thousands separator.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, "H:Top 3,1st,2nd,3rd,H:Top 30,4,5")]
    [InlineData(new[] { 1, 2, 5, 6 }, "H:Top 3,1st,2nd,gap,H:Top 30,5,6")]
    [InlineData(new[] { 1, 400, 1234 }, "H:Top 3,1st,gap,H:Top 30,400,gap,H:Top 300,1,234")] // one heading per row at most
    public void RowsAreLaidOutUnderTheirTiers(int[] ranks, string layout)
    {
        var t = LaunchToMainMenu();
        Board.Show(t.definition!);
        // The cache is emptied and filled by hand after Show, so the rebuilt list holds these
        // ranks only.
        t.scoresCache.Clear();
        foreach (var r in ranks) t.scoresCache.Add(new TournamentScore(10_000 - r, r, "player-" + r));
        Board.RepopulateEntries();
        Assert.Equal(layout, string.Join(",", Layout(Board)));
        // None of the made-up ids is the player's, so no row may be taken for the local one.
        Assert.Null(Board.localEntry);
    }

    [Fact]
    public void AHeadingScrolledAboveTheViewIsPinnedToItsTop()
    {
        var t = LaunchToMainMenu();
        Board.Show(t.definition!);
        t.scoresCache.Clear();
        // Forty rows reach past the second tier's limit of 30 and make the list long enough to
        // scroll.
        for (var r = 1; r <= 40; r++) t.scoresCache.Add(new TournamentScore(10_000 - r, r, "player-" + r));
        Board.RepopulateEntries();
        // The overlays follow the list's position over the frames, so a few must run before each
        // check. Unscrolled, no heading is pinned.
        Frames(3);
        Assert.All(Board.tournamentHeadingOverlays, o => Assert.False(o.SceneObject.ActiveSelf));

        Board.scrollRect!.ContentPosition = new System.Numerics.Vector2(0, 300); // past "Top 3", short of "Top 30"
        Frames(2);
        Assert.Equal([true, false, false], Board.tournamentHeadingOverlays.Select(o => o.SceneObject.ActiveSelf));
        Assert.Equal("Top 3", Board.tournamentHeadingOverlays[0].headingText!.Text);
    }

    /// <summary>
    /// Nobody has posted, so the list holds the first tier's heading and no rows, and the entry
    /// button is offered.
    /// </summary>
    [Fact]
    public void AnEmptyBoardShowsTheFirstTierAndInvitesAFirstScore()
    {
        var t = LaunchToMainMenu();
        Board.Show(t.definition!);
        Assert.Equal(["H:Top 3"], Layout(Board));
        Assert.Equal("No scores yet. Be the first!", Board.totalPlayerDisplayText!.Text);
        Assert.True(Board.entryButton!.ActiveSelf);
        Board.Show(Tournament.GetTournament(LeaderboardKeys.Season)!.definition!);
        Assert.False(Board.entryButton!.ActiveSelf); // the season is only shown
    }

    [Fact]
    public void TheBannersRankingTextFollowsTheScoresOfItsEvent()
    {
        var t = LaunchToMainMenu();
        Board.Show(t.definition!);
        WaitForScores(t);
        var display = Board.bannerParent!.SceneObject.GetComponentInChildren<TournamentRankingDisplay>()!;
        var label = display.SceneObject.GetComponent<Label>()!;
        Assert.Contains("Unranked", label.Text, StringComparison.OrdinalIgnoreCase);

        // The rival's 45,000 beats the player's 30,000, so the text must change from unranked to
        // second.
        PostOthers(t.LeaderboardKey, 45_000);
        t.PostTournamentScore(30_000, t.TournamentSeed);
        DrainRequests();
        t.UpdateScores(true);
        WaitForScores(t);
        Assert.Contains("2nd", label.Text);

        display.SceneObject.SetActive(false); // a hidden banner stops following
        PostOthers(t.LeaderboardKey, 50_000);
        t.UpdateScores(true);
        WaitForScores(t);
        // Shows that the refresh did bring the new rank, so the old text below is due to the
        // hidden banner and not to stale scores.
        Assert.Equal(3, t.GetLocalPlayerScore().globalRank);
        Assert.Contains("2nd", label.Text);
    }

    /// <summary>
    /// The weekly seed may pick the same world several times running, so the clock moves on until
    /// the icon differs, for 20 weeks at most.
    /// </summary>
    [Fact]
    public void TheKingOfTheWorldIconShowsTheWorldOfEachPeriod()
    {
        var king = (KingOfTheWorldTournament)LaunchToMainMenu(LeaderboardKeys.KingOfTheWorld);
        Board.Show(king.definition!);
        var icon = SceneObject.FindAll<TournamentIcon>(includeInactive: true).Single(i => i.tournamentDefinition == king.definition);
        var first = king.GetWorldInfo()!.icon;
        Assert.Equal(first, icon.image!.Sprite);

        // The next period with another world: reading the seed announces the new period.
        for (var week = 0; week < 20 && king.GetWorldInfo()!.icon == first; week++) Clock.UtcNow = Clock.UtcNow.AddDays(7);
        var next = king.GetWorldInfo()!.icon;
        Assert.NotEqual(first, next);
        Assert.Equal(next, icon.image!.Sprite);
    }

    /// <summary>
    /// Finishes all five holes with the same number of strokes. The completeness check stops a test
    /// early if the hole count and the loop ever disagree.
    /// </summary>
    private static RiziVariGame FinishedGame(int strokesPerHole)
    {
        var me = LocalPlayer.GetPlayerId();
        var game = RecordFixture.NewGame(5, me);
        game.gameType = RiziVariGame.GameType.Tournament;
        for (var i = 0; i < 5; i++) RecordFixture.Finish(game, me, strokesPerHole);
        Assert.True(game.IsComplete);
        return game;
    }

    [Fact]
    public void AFinishedGameShowsItsOutcomeAfterAShortPause()
    {
        var t = LaunchToMainMenu();
        var game = FinishedGame(2);
        var points = game.GetScoreForPlayer(LocalPlayer.GetPlayerId());
        Card.menu!.TransitionToMenu(MenuStackOptions.Push);
        Card.DisplayGame(game, t, false);
        // The outcome is still hidden right after the call, which shows that the delay is real.
        Assert.False(Card.outcomeText!.SceneObject.ActiveSelf);
        Frames(40); // one frame and 0.45 s of real time
        // With no row on the board any points are a new best, so the high score reads "-" and
        // entering again is free.
        Assert.Equal("New high score!", Card.Outcome);
        Assert.True(Card.reenterTournamentButton!.ActiveSelf);
        Assert.Equal("Free", Card.reenterFeeText!.Text);
        Assert.Equal("-", Card.highScore!.Text);

        t.PostTournamentScore(points, t.TournamentSeed);
        RunUntil(() => t.GetLocalPlayerScore().Valid && !t.RefreshingScores, "the posted score");
        Assert.Equal("¢50", Card.reenterFeeText!.Text); // follows the scores update
        // The same game now only equals the posted best, and a tie does not count as an
        // improvement.
        Card.DisplayGame(game, t, false);
        Frames(40);
        Assert.Equal("No improvement this time", Card.Outcome);
        Assert.Equal(points.ToString("#,##0", System.Globalization.CultureInfo.CurrentCulture), Card.highScore!.Text);
        Assert.Equal("1st place", Card.topTierHeading!.Text);
    }

    /// <summary>
    /// The game is complete, so only the paused flag, the last argument, can keep the outcome and
    /// the re-entry button away.
    /// </summary>
    [Fact]
    public void APausedScorecardOffersTheWayOutAndNoOutcome()
    {
        var t = LaunchToMainMenu();
        Card.menu!.TransitionToMenu(MenuStackOptions.Push);
        Card.DisplayGame(FinishedGame(3), t, true);
        Frames(40);
        Assert.True(Card.exitMatchButton!.ActiveSelf);
        Assert.Equal("Resume", Card.continueButtonText!.Text);
        Assert.Equal(0.8f, Card.background!.Color.a, 3);
        Assert.Equal("", Card.Outcome);
        Assert.False(Card.reenterTournamentButton!.ActiveSelf);
        Assert.Equal("Top 3", Card.topTierHeading!.Text); // no row yet: the first tier
    }
}
