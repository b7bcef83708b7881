/*
 * Runs the game in a window, fills its lists with made-up games and checks which headers, rows and
 * menus show and that their labels are drawn in the screenshots. The test hands RunFlow to
 * InWindow; RunFlow boots to the main menu, writes local and finished games straight into
 * GamesManager and rebuilds the list. OnlineRowsAndMatchesOfTheDay then swaps these for online
 * matches and visits the mode menu, the challenge screen and the world picker. The pass-and-play
 * choice comes last. The order matters, as the stages share GamesManager's collections and each
 * starts from the screen the one before it left.
 */
using RiziVari.Backend.Core;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;
using RiziVari.Game.Screens.Events;
using RiziVari.TestSupport;
using RiziVari.Window.Tests.Runtime;
using MatchPlayer = RiziVari.Backend.Contracts.Matches.MatchPlayer;
using MatchTimeout = RiziVari.Backend.Contracts.Matches.MatchTimeout;
using MinimalMatch = RiziVari.Backend.Contracts.Matches.MinimalMatch;

namespace RiziVari.Window.Tests.Startup;

/// <summary>
/// The main menu's game list holding a game of every kind under its headers, and a pass-and-play hole
/// waiting for the players' choice, at 540x960, kept as PNGs in the window tests' picture folder.
/// </summary>
[Collection(InProcessWindows.Name)]
public class GameListScreenshotTests : ScreenFlowTest
{
    private const int W = 540;
    private const int H = 960;
    private static readonly BackendOptions FastOptions = TestBackend.FastOptions;

    /// <summary>
    /// A new GUID gives each test instance a folder of its own, so no save from an earlier run is
    /// found; Dispose closes the game with the same path.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "rizivari-window-gamelist-" + Guid.NewGuid().ToString("N"));


    protected override string Png(string name) => Path.Combine(WindowTestFolder.Root, "gamelist-" + name + ".png");

    private void Boot() => LaunchGame(dataFolder, FastOptions);

    [WindowFact]
    public void TheGameListAndThePassAndPlayChoiceAreDrawnAsThePlayerSeesThem()
    {
        // RunFlow is passed on, not called here, so the game is booted inside InWindow.
        InWindow(W, H, "game list screenshots", RunFlow, 180);
    }

    /// <summary>A game of the given players with each player's holes scored in strokes.</summary>
    internal static RiziVariGame Game(string id, RiziVariGame.GameType type, string[] players, params int[][] strokes)
    {
        // The pass-and-play controller supplies a ready game on the course; its id, type, mode and
        // players are then replaced, before any turn is asked for by player index.
        var game = PassAndPlayGameController.CreateGame("WorldRiziVari");
        game.gameId = id;
        game.gameType = type;
        // Any type but pass-and-play becomes head to head here; a match of the day has its mode
        // changed afterwards, in Online.
        game.gameMode = type == RiziVariGame.GameType.PassAndPlay ? RiziVariGame.GameMode.PassAndPlay : RiziVariGame.GameMode.HeadToHead;
        game.playerIds = players.ToList();
        // strokes needs one array per player, in the order of players, and an empty one for a
        // player who has not played. With [2, 2] and [3], hole 0 is filled for both and hole 1 for
        // the first player only. If all are empty the loop does not run and the game has no turns.
        for (var hole = 0; hole < strokes.Max(s => s.Length); hole++)
            for (var p = 0; p < players.Length; p++)
            {
                if (hole >= strokes[p].Length) continue;
                // Asked for again at each hole: this counts on the EnterHole keyframe having ended
                // the turn before.
                var turn = game.GetCurrentTurn(p)!;
                // The spawn keyframe carries an empty state; the stroke count comes only with the
                // EnterHole one.
                turn.AddKeyframe(HoleKeyframe.FromValues(KeyframeType.Spawn, 0), HoleState.Empty);
                turn.AddKeyframe(HoleKeyframe.FromValues(KeyframeType.EnterHole, 300), State(strokes[p][hole]));
            }
        return game;
    }

    private static HoleState State(int strokes)
    {
        var state = HoleState.Empty;
        state.strokeCount = strokes;
        return state;
    }

    private void RunFlow()
    {
        Boot();
        AnswerQuestionsToMainMenu();

        var me = LocalPlayer.GetPlayerId();
        // Five bots offer rematches: two for the history, the rest (in turn) for the games going on.
        var offering = AutomatonManager.Instance!.automatons.Select(a => a.playerId).Where(id => AutomatonManager.OffersRematch(id)).ToArray();
        // The last two, bots[5] and bots[6], play only in the history below and in no running
        // game. bots[0] and bots[3] are the same bot, as are bots[1] and bots[4]. With fewer than
        // five bots offering rematches, the indexing throws.
        string[] bots = [offering[2], offering[3], offering[4], offering[2], offering[3], offering[0], offering[1]];
        var guest = RiziVariPlayerManager.GetLocalGuestPlayer().PlayerId;
        var sp = RiziVariGame.GameType.SinglePlayer;
        var local = GamesManager.savedGames.localGames;
        // Nobody has played in this game and the bot is listed first; the one called challenge has
        // the local player first.
        local.Add(Game("sent", sp, [bots[3], me], [], []));
        var expired = Game("expired", sp, [me, bots[4]], [], []);
        // The old last turn is what sets this game apart from the challenge below, which also has
        // the local player first and no strokes.
        expired.lastTurnTime = new SerializableDateTime(DateTime.UtcNow.AddDays(-30));
        local.Add(expired);
        // The local player has played one hole and the bot none, so the bot is the one behind.
        local.Add(Game("waiting", sp, [me, bots[2]], [2], []));
        // Five holes each, 10 strokes against 14; the pass-and-play game after it stops with the
        // guest one hole behind.
        local.Add(Game("pnp-done", RiziVariGame.GameType.PassAndPlay, [me, guest], [2, 3, 2, 1, 2], [3, 3, 2, 2, 4]));
        local.Add(Game("pnp", RiziVariGame.GameType.PassAndPlay, [me, guest], [2, 2], [3]));
        local.Add(Game("challenge", sp, [me, bots[1]], [], []));
        // Both players have finished two holes, so neither is behind.
        local.Add(Game("turn", sp, [me, bots[0]], [2, 3], [3, 2]));
        var history = GamesManager.savedGames.matchGamesHistory;
        var unseen = new RiziVariMatchGame { game = Game("unseen", RiziVariGame.GameType.CasualVsGame, [me, bots[5]], [2, 2, 2, 2, 2], [3, 3, 3, 3, 3]) };
        history.Add(unseen);
        // Only this game's id is marked as unseen; the lost one below goes into the history alone.
        GamesManager.unseenMatchResults.Add(unseen.MatchId);
        history.Add(new RiziVariMatchGame { game = Game("lost", RiziVariGame.GameType.CasualVsGame, [me, bots[6]], [4, 4, 4, 4, 4], [2, 2, 2, 2, 2]) });
        var list = SceneObject.FindFirst<GameList>()!;
        // The games were written straight into the collections, so the list is rebuilt by hand.
        list.RePopulateUI();

        Assert.True(GameList.Plan().Count > 5, "plan " + GameList.Plan().Count);
        // Hidden children are left out, so the positions in shown are those of the visible rows,
        // in child order.
        var shown = list.listContent!.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject).ToList();
        foreach (var header in new[] { list.resultsHeader, list.yourTurnHeader, list.challengesHeader, list.theirTurnHeader, list.suggestionsHeader, list.rematchHeader, list.finishedHeader })
            Assert.True(header!.ActiveSelf, header.Name + " shows");
        // No game added so far has the match of the day mode.
        Assert.False(list.matchOfTheDayHeader!.ActiveSelf);
        // Index 1, not 0: one other visible row stands above the results header.
        Assert.Equal(list.resultsHeader, shown[1]);
        AssertLabelsDrawn(Shot("top", 150), "game list top");
        // Raising the content's anchored Y scrolls the list down, here and at 2600 below.
        list.listContent.AnchoredPosition = new System.Numerics.Vector2(0, 1300);
        AssertLabelsDrawn(Shot("middle", 4), "game list middle");
        list.listContent.AnchoredPosition = new System.Numerics.Vector2(0, 2600);
        AssertLabelsDrawn(Shot("bottom", 4), "game list bottom");
        // Notifications are off on a fresh install: the row asking for them follows the games.
        Assert.True(list.notifications!.ActiveSelf);
        // Rows below the top have a negative Y, so negating it gives the scroll that brings the
        // row to the top, and 150 less leaves it that far beneath. A row at -3000 would give 2850.
        list.listContent.AnchoredPosition = new System.Numerics.Vector2(0, -UiRect.Of(list.notifications).AnchoredPosition.Y - 150);
        AssertLabelsDrawn(Shot("notifications", 4), "game list notifications row");

        OnlineRowsAndMatchesOfTheDay(list);

        // Two players on one device: the choice before the first hole, over the hole.
        PassAndPlayGameController.ResumeGame(PassAndPlayGameController.CreateGame("WorldRiziVari"));
        // The menu may be cast to PreHoleMenu only once that screen is the current one.
        RunUntil(() => Screen() == "PreHoleMenu", "the pre-hole choice");
        var pre = (PreHoleMenu)LoginFlowController.Instance!.mainManu!.Manager!.GetCurrentMenu()!;
        Assert.Equal(2, pre.playerButtons.Count(b => b.SceneObject.ActiveSelf));
        AssertLabelsDrawn(Shot("pass-and-play-choice", 30), "pass-and-play choice");
    }

    private static string Opponent(string name)
    {
        // The made-up player gets a random id, and the name goes in through the profile. This has
        // to happen before Listed runs, which looks the display name up by id; as an argument of
        // Online, it does.
        var id = Guid.NewGuid().ToString("N");
        var player = RiziVariPlayerManager.GetRiziVariPlayer(id);
        var profile = player.PublicProfile;
        profile.displayName = name;
        player.UpdatePublicProfile(profile);
        return id;
    }

    /// <summary>
    /// Builds the entry only; adding it to minimalMatches is left to the caller. Without
    /// waitingExpires the entry has no waiting timeout.
    /// </summary>
    private static MinimalMatch Listed(string state, bool canSubmit, string[] players, DateTime? waitingExpires = null) => new()
    {
        MatchId = Guid.NewGuid().ToString("D"),
        State = state,
        TurnType = "SEQUENTIAL",
        CanSubmitTurn = canSubmit,
        Players = players.Select(p => new MatchPlayer(p, RiziVariPlayerManager.GetRiziVariPlayer(p).DisplayName)).ToList(),
        WaitingTimeout = waitingExpires is { } w ? new MatchTimeout(86400, w) : null,
    };

    /// <summary>The listed match with its stored game, as the match sync leaves them.</summary>
    private static MinimalMatch Online(string state, bool canSubmit, string[] players, string matchType, TimeSpan left, params int[][] strokes)
    {
        // One match is kept in two places under the same id: the scored game in
        // savedGames.matchGames and the listed entry in minimalMatches.
        var entry = Listed(state, canSubmit, players, DateTime.UtcNow + left);
        var game = Game(entry.MatchId, RiziVariGame.GameType.CasualVsGame, players, strokes);
        // Game has set head to head for this type, so the mode is changed after it returns.
        if (matchType == Constants.ChilliConnect.MatchTypes.MATCH_OF_THE_DAY) game.gameMode = RiziVariGame.GameMode.MatchOfTheDay;
        GamesManager.savedGames.matchGames.Add(new RiziVariMatchGame(game, entry.MatchId, matchType, state, entry.TurnNumber, false)
        {
            timeout = new SerializableDateTime(DateTime.UtcNow + left),
        });
        GamesManager.minimalMatches.Add(entry);
        return entry;
    }

    private void OnlineRowsAndMatchesOfTheDay(GameList list)
    {
        // Only online matches now; nothing expired is left, so no refresh replaces them while they are drawn.
        GamesManager.savedGames.localGames.Clear();
        GamesManager.savedGames.matchGamesHistory.Clear();
        GamesManager.unseenMatchResults.Clear();
        // Waits out a refresh that is already running before any match is added, so that its
        // result cannot take their place.
        RunUntil(() => !list.Refreshing && !GamesManager.IsRetreivingData, "the list's refresh");
        var me = LocalPlayer.GetPlayerId();
        var h2h = Constants.ChilliConnect.MatchTypes.UNRANKED_VS_MATCH;
        var motd = Constants.ChilliConnect.MatchTypes.MATCH_OF_THE_DAY;
        // Still without an opponent: it has one player and, being made by Listed alone, no stored
        // game.
        GamesManager.minimalMatches.Add(Listed(Constants.ChilliConnect.MatchStates.WAITING, false, [me], DateTime.UtcNow.AddHours(20)));
        Online(Constants.ChilliConnect.MatchStates.IN_PROGRESS, false, [me, Opponent("Cleo")], h2h, TimeSpan.FromHours(30), [2, 3], [3]);
        var dana = Opponent("Dana");
        // Added before Eli's, and expected after it on the mode menu. Dana's id is kept for the
        // rematch further down.
        Online(Constants.ChilliConnect.MatchStates.READY, false, [dana, me], motd, TimeSpan.FromHours(5.4), [], []);
        Online(Constants.ChilliConnect.MatchStates.READY, false, [Opponent("Ann"), me], h2h, TimeSpan.FromHours(40), [], []);
        // The only entry here that lets the local player submit a turn.
        Online(Constants.ChilliConnect.MatchStates.IN_PROGRESS, true, [me, Opponent("Ben")], h2h, TimeSpan.FromHours(12), [2, 2], [3, 2]);
        Online(Constants.ChilliConnect.MatchStates.READY, false, [Opponent("Eli"), me], motd, TimeSpan.FromMinutes(80), [], []);
        list.RePopulateUI();
        // The list was left scrolled to the notifications row, so it goes back to the top.
        list.listContent!.AnchoredPosition = System.Numerics.Vector2.Zero;
        // Headers are children of the content too; they have no such component, and OfType drops
        // the nulls they give.
        var rows = list.listContent.Transform.Children.Select(c => c.SceneObject.GetComponent<MinimalMatchListEntry>()).OfType<MinimalMatchListEntry>().ToList();
        // The waiting match and the five added through Online.
        Assert.Equal(6, rows.Count);
        Assert.True(list.challengesHeader!.ActiveSelf && list.theirTurnHeader!.ActiveSelf && list.yourTurnHeader!.ActiveSelf);
        Assert.Contains(rows, r => r.GetGameMode() == RiziVariGame.GameMode.MatchOfTheDay);
        AssertLabelsDrawn(Shot("online", 4), "online rows");
        list.listContent.AnchoredPosition = new System.Numerics.Vector2(0, 620);
        AssertLabelsDrawn(Shot("online-more", 4), "more online rows");

        // The two matches of the day wait on the mode menu, newest first, each with its time left.
        var modes = SceneObject.FindAll<Menu>(includeInactive: true).Single(m => m.MenuName == "GameModeMenu");
        modes.TransitionToMenu(MenuStackOptions.Push);
        RunUntil(() => Screen() == "GameModeMenu", "the mode menu");
        var buttons = SceneObject.FindAll<MatchOfTheDayButton>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(["Eli", "Dana"], buttons.Select(b => b.opponent.displayName!.Text));
        Assert.All(buttons, b => Assert.True(b.timer!.SceneObject.ActiveSelf && b.timer.Text.Length > 0));
        var modesShot = Shot("matches-of-the-day");
        AssertLabelsDrawn(modesShot, "matches of the day");
        foreach (var b in buttons) PictureProbe.AssertDrawn(modesShot, b.opponent.displayName!, "a match of the day's opponent");

        // Tapping one offers the match to accept or decline.
        buttons[0].OnClick();
        // The button tapped is Eli's, by the order asserted above.
        RunUntil(() => Screen() == "ChallengeScreen", "the challenge screen");
        var challenge = (ChallengeScreen)LoginFlowController.Instance!.mainManu!.Manager!.GetCurrentMenu()!;
        Assert.True(challenge.declineButton!.ActiveSelf);
        Assert.True(challenge.matchOfTheDayBanner!.ActiveSelf);
        AssertLabelsDrawn(Shot("match-of-the-day-challenge"), "match of the day challenge");
        // The match is neither accepted nor declined: the controller is dropped and the menu stack
        // cleared to get back to the main menu.
        CommonController.SetCurrentController(null);
        LoginFlowController.Instance.mainManu.TransitionToMenu(MenuStackOptions.Clear);
        RunUntil(() => Screen() == "MainMenu", "the main menu again");

        // A rematch names both players over the world picker.
        var picker = SceneObject.FindAll<WorldSelectMenu>(includeInactive: true).Single();
        // Opened directly, with a callback that ignores the choice, since the test only looks and
        // goes back. Dana is second in the list of players, so the banner's second display must
        // show that name.
        picker.SelectWorld(_ => { }, "ID_REMATCH_CASUAL_VS", RiziVariGame.GameMode.HeadToHead, CourseManager.GetAllUnlockedWorldsFilter(), [me, dana]);
        RunUntil(() => Screen() == "WorldSelectMenu", "the world picker");
        Assert.True(picker.playersVsBanner!.SceneObject.ActiveSelf && picker.headToHeadMiniBanner!.ActiveSelf);
        Assert.Equal("Dana", picker.playersVsBanner.playerDisplay2.displayName!.Text);
        var rematch = Shot("rematch-world-picker");
        AssertLabelsDrawn(rematch, "rematch world picker");
        PictureProbe.AssertDrawn(rematch, picker.playersVsBanner.playerDisplay2.displayName!, "the rematch opponent");
        picker.Back();
        RunUntil(() => Screen() == "MainMenu", "the main menu once more");
        // Takes the made-up online matches away before the pass-and-play hole is opened.
        GamesManager.minimalMatches.Clear();
        GamesManager.savedGames.matchGames.Clear();
    }

    public override void Dispose()
    {
        // The game is closed before the base class cleans up.
        CloseGame(dataFolder);
        base.Dispose();
    }
}
