/*
 * Builds games in memory, puts them in the static GamesManager lists and checks what the game list
 * makes of them. The row tests call GameList.Plan directly, and the badge, result and time tests
 * call their own small functions. The refresh tests put a bare list on screen, replace
 * GameList.UtcNow with a captured variable and step frames with Engine.Tick, so the clock moves
 * only when a test moves it. Because the saved games, unseen results and flags are static, the
 * constructor empties the GamesManager lists before each test.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Notifications;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Games;

/// <summary>The game list's sections and order, its automatic refreshes, the rows' texts and the badge.</summary>
public class GameListTests : GameTest
{
    private const string Me = "";
    private const string Bot = "automaton_bot";
    private const string Grumpy = "automaton_grumpy";

    /// <summary>
    /// The content and strings are loaded before any list is built. The two bots differ only in
    /// offerRematch, which is what decides whether a finished game against them may bring a rematch
    /// row.
    /// </summary>
    public GameListTests()
    {
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(GameList).Assembly);
        LocalisationManager.LoadStrings(LocalisationTable.Load("global"));
        LocalisationManager.LoadStrings(LocalisationTable.Load("en"));
        new SceneObject("Bots").AddComponent<AutomatonManager>().automatons =
            [new Automaton { playerId = Bot, offerRematch = true }, new Automaton { playerId = Grumpy, offerRematch = false }];
        GamesManager.savedGames = GamesManagerData.Empty;
        GamesManager.unseenMatchResults.Clear();
        GamesManager.minimalMatches.Clear();
    }

    public override void Dispose()
    {
        ContentDatabase.Clear();
        base.Dispose();
    }

    /// <summary>
    /// A local game by kind: "turn" (my turn), "chal" (a challenge for me), "sent" (a challenge I sent),
    /// "wait" (the bot's turn), "done" (finished), "pnp" (pass and play); the opponent after a colon.
    /// </summary>
    private static RiziVariGame Local(string name, string kind)
    {
        var parts = kind.Split(':');
        var opponent = parts.Length > 1 ? parts[1] : Bot;
        var game = RecordFixture.NewGame(2, parts[0] == "sent" ? [opponent, Me] : [Me, opponent]);
        game.gameId = name;
        game.gameType = parts[0] == "pnp" ? RiziVariGame.GameType.PassAndPlay : RiziVariGame.GameType.SinglePlayer;
        switch (parts[0])
        {
            case "turn":
                RecordFixture.Finish(game, Me, 2);
                RecordFixture.Finish(game, opponent, 2);
                break;
            case "wait":
                RecordFixture.Finish(game, Me, 2);
                break;
            case "done":
                for (var i = 0; i < 2; i++)
                {
                    RecordFixture.Finish(game, Me, 2);
                    RecordFixture.Finish(game, opponent, 3);
                }
                break;
        }
        return game;
    }

    /// <summary>A finished head-to-head game of the history against the opponent; "!" marks its result as unseen.</summary>
    private static RiziVariMatchGame History(string name, string spec)
    {
        // "automaton_bot!" gives the opponent "automaton_bot" and, further down, an unseen result.
        // The mark must come off first, or it would become part of the player's id.
        var opponent = spec.TrimEnd('!');
        var game = Local(name, "done:" + opponent);
        game.gameType = RiziVariGame.GameType.CasualVsGame;
        var match = new RiziVariMatchGame { game = game };
        // The unseen list holds match ids, not game ids, so the wrapper has to exist before its
        // result can be marked.
        if (spec.EndsWith('!')) GamesManager.unseenMatchResults.Add(match.MatchId);
        return match;
    }

    /// <summary>
    /// Each game is written name=kind for local games and name=opponent for the history. In the
    /// second row f is finished yet still expected under YourTurn, because a finished local game
    /// keeps its place among those rows; only history games reach Results, Rematch and Finished.
    /// </summary>
    public static TheoryData<string, string, string> Lists() => new()
    {
        // local games (oldest first), history (newest first), rows as section:game
        { "", "", "" },
        // Local games are walked last to first; each kind to its own section, pass and play with the your-turn rows.
        { "a=turn b=turn c=chal d=sent e=wait f=done g=pnp h=pnp", "",
          "YourTurn:b YourTurn:a Challenges:c YourTurn:h YourTurn:g YourTurn:f TheirTurn:e TheirTurn:d" },
        // An unseen result heads the list and is not repeated among the finished; every opponent has one offer, for his newest game; people always get one.
        { "", "n=automaton_bot! o=automaton_bot p=friend",
          "Results:n Rematch:n Rematch:p Finished:o Finished:p" },
        // No offer from a bot that never rematches, nor while a game with the same players is going on.
        { "a=wait", "n=automaton_grumpy o=automaton_bot", "TheirTurn:a Finished:n Finished:o" },
        // A finished local game with the same players does not hold the offer back.
        { "a=done", "n=automaton_bot", "YourTurn:a Rematch:n Finished:n" },
    };

    /// <summary>
    /// The games are added in the order written and the plan is joined into one string. A row that
    /// is missing, repeated, misplaced or in the wrong section therefore fails the same comparison,
    /// and an empty list must give an empty string.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lists))]
    public void The_rows_come_section_by_section_in_each_source_s_own_order(string local, string history, string expected)
    {
        foreach (var spec in local.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = spec.Split('=');
            GamesManager.savedGames.localGames.Add(Local(kv[0], kv[1]));
        }
        foreach (var spec in history.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = spec.Split('=');
            GamesManager.savedGames.matchGamesHistory.Add(History(kv[0], kv[1]));
        }
        var rows = GameList.Plan().Select(r => r.Section + ":" + r.Name);
        Assert.Equal(expected, string.Join(" ", rows));
    }

    [Theory]
    [InlineData(new[] { "tie" }, "", "ID_GAME_LIST_RESULT_TIED")]
    [InlineData(new[] { "win" }, "", "ID_GAME_LIST_RESULT_WON")]
    [InlineData(new[] { "lose" }, "", "ID_GAME_LIST_RESULT_LOST")]
    [InlineData(new[] { "lose" }, "me", "ID_GAME_LIST_RESULT_FORFEIT")]
    [InlineData(new[] { "lose" }, "both", "ID_GAME_LIST_RESULT_ABANDONED")]
    public void A_finished_game_s_result_badge_reads_tie_win_forfeit_abandoned_or_loss(string[] outcome, string forfeits, string expected)
    {
        // On a single hole a tie is 3 strokes each, a win is 1 against 3 and a loss is 3 against
        // 1.
        var game = RecordFixture.NewGame(1, Me, Bot);
        RecordFixture.Finish(game, Me, outcome[0] == "win" ? 1 : 3);
        RecordFixture.Finish(game, Bot, outcome[0] == "lose" ? 1 : 3);
        // The strokes stay those of a loss in both forfeit cases, so the forfeits alone change the
        // text: mine only reads as a forfeit, both players' as abandoned.
        if (forfeits.Length > 0) game.forfeitPlayerIds.Add(Me);
        if (forfeits == "both") game.forfeitPlayerIds.Add(Bot);
        Assert.Equal(expected, GameListEntry.ResultId(game, Me));
    }

    /// <summary>
    /// The last number is the wait in seconds until the text is due again. With 119 seconds left it
    /// is 1, with 121 it is 60, and a turn at or below zero reads as expired and still waits 1. The
    /// other two types wait 60 although their time left is 0, so the short wait belongs to the
    /// your-turn line.
    /// </summary>
    [Theory]
    [InlineData(GameListEntry.TimeDisplayType.YourTurnTimeLeft, 119, 0, "left", 1)]
    [InlineData(GameListEntry.TimeDisplayType.YourTurnTimeLeft, 121, 0, "left", 60)]
    [InlineData(GameListEntry.TimeDisplayType.YourTurnTimeLeft, 0, 0, "Expired", 1)]
    [InlineData(GameListEntry.TimeDisplayType.YourTurnTimeLeft, -600, 0, "Expired", 1)]
    [InlineData(GameListEntry.TimeDisplayType.TheirLastTurnTime, 0, 59, "Just now", 60)]
    [InlineData(GameListEntry.TimeDisplayType.TheirLastTurnTime, 0, 3600, "Played", 60)]
    [InlineData(GameListEntry.TimeDisplayType.MatchFinishedTime, 0, 7200, "Finished", 60)]
    public void The_time_line_ticks_every_second_in_a_turn_s_last_two_minutes(GameListEntry.TimeDisplayType type, int leftSeconds,
        int elapsedSeconds, string reads, double next)
    {
        var (text, wait) = GameListEntry.TimeLine(type, TimeSpan.FromSeconds(leftSeconds), TimeSpan.FromSeconds(elapsedSeconds), "");
        Assert.Contains(reads, text);
        Assert.Equal(next, wait);
    }

    [Fact]
    public void The_badge_counts_turns_and_unseen_results_hidden_at_nought_and_capped_at_99()
    {
        var badge = new SceneObject("Badge").AddComponent<GameListBadge>();
        // The bubble is a separate child object, so the badge can hide it at zero while its own
        // object stays active.
        var bubble = new SceneObject("Bubble");
        bubble.Transform.SetParent(badge.SceneObject.Transform);
        badge.counter = bubble.AddComponent<Label>();
        badge.UpdateUI();
        Assert.False(bubble.ActiveSelf);
        // Every one of the 120 games is my turn, so the true count lies well above the cap.
        for (var i = 0; i < 120; i++) GamesManager.savedGames.localGames.Add(Local("g" + i, "turn"));
        badge.UpdateUI();
        Assert.True(bubble.ActiveSelf);
        Assert.Equal("99", badge.counter.Text);
    }

    /// <summary>
    /// Makes the smallest list the refresh tests need: a content rect with a vertical layout, the
    /// spinner and the pull hint. The row template and headers stay unset, and a test that looks at
    /// rows adds them itself.
    /// </summary>
    private static GameList ListOnScreen()
    {
        var list = new SceneObject("List").AddComponent<GameList>();
        list.SceneObject.AddComponent<UiRect>();
        list.listContent = new SceneObject("Content").AddComponent<UiRect>();
        list.listContent.Transform.SetParent(list.SceneObject.Transform);
        list.listContent.SceneObject.AddComponent<VerticalLayout>();
        list.refreshingIcon = new SceneObject("Spinner");
        list.pullToRefreshIcon = new SceneObject("Hint");
        return list;
    }

    [Fact]
    public void An_expired_game_refreshes_the_list_once_per_ten_seconds_not_every_frame()
    {
        // The lambda captures the variable and not its value, so each later assignment to now
        // moves the list's clock as well.
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        GameList.UtcNow = () => now;
        var expired = Local("old", "chal");
        // A last turn thirty days back puts the challenge past its time-out, and the line after
        // next confirms that before any frame runs.
        expired.lastTurnTime = new SerializableDateTime(now.AddDays(-30));
        GamesManager.savedGames.localGames.Add(expired);
        Assert.True(GamesManager.HaveAnyGamesExpired());
        // With firstStart left set, the first frame would show the spinner without a request, and
        // the expired game would not be what starts the refresh.
        GameList.firstStart = false;
        var list = ListOnScreen();

        var starts = new List<DateTime>();
        for (var frame = 0; frame < 60 * 25; frame++)
        {
            Engine.Tick(1.0 / 60);
            // Notes a start time only when it differs from the last one noted, so a refresh held
            // over many frames counts once. A MinValue entry means that nothing has started yet
            // and is left out of the count.
            if (starts.Count == 0 || starts[^1] != list.RefreshStartTime) starts.Add(list.RefreshStartTime);
            now = now.AddSeconds(1.0 / 60);
        }
        // The first frame and then every ten seconds: three in 25 seconds, where every frame would be 1,500.
        Assert.Equal(3, starts.Count(t => t != DateTime.MinValue));
        Assert.False(list.Refreshing); // no backend here: each refresh fails and clears at once
    }

    [Fact]
    public void A_raised_flag_or_a_new_session_forces_a_refresh_on_the_next_frame_even_inside_the_wait()
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        GameList.UtcNow = () => now;
        GameList.firstStart = false;
        var list = ListOnScreen();
        Engine.Tick(1.0 / 60);
        // Nothing is expired, raised or pulled, so the first frame must leave the start time
        // unset. Without this check the later starts would prove little.
        Assert.Equal(DateTime.MinValue, list.RefreshStartTime);

        now = now.AddSeconds(1);
        GameList.SetForceAutoRefresh(true);
        Engine.Tick(1.0 / 60);
        Assert.Equal(now, list.RefreshStartTime);
        // The refresh uses up the flag; if it stayed raised, every following frame would be forced
        // too.
        Assert.False(GameList.forceAutoRefresh);
        Assert.True(list.ShowRefreshIcon); // the spinner holds for two seconds even though the request failed at once

        now = now.AddSeconds(1);
        // Only one second has passed since the forced refresh and the flag is down, so the changed
        // session number is the sole cause of this start.
        SessionManager.Session++;
        Engine.Tick(1.0 / 60);
        Assert.Equal(now, list.RefreshStartTime);
        now = now.AddSeconds(3);
        Assert.False(list.ShowRefreshIcon);
    }

    /// <summary>
    /// The pull is played by moving the content to -80 and running a frame. The hint icon shows
    /// while the list is at rest and gives way once the refresh starts.
    /// </summary>
    [Fact]
    public void Pulling_the_list_down_refreshes_once_per_spinner()
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        GameList.UtcNow = () => now;
        GameList.firstStart = false;
        var list = ListOnScreen();
        list.listContent!.GetComponent<VerticalLayout>()!.Padding = new Padding(0, 0, 60, 0);
        Engine.Tick(1.0 / 60);
        Assert.True(list.pullToRefreshIcon!.ActiveSelf);

        list.listContent.AnchoredPosition = new System.Numerics.Vector2(0, -80);
        Engine.Tick(1.0 / 60);
        var first = list.RefreshStartTime;
        Assert.Equal(now, first);
        Assert.False(list.pullToRefreshIcon.ActiveSelf);

        // Pulling again while the spinner shows starts nothing.
        now = now.AddSeconds(1);
        // The position is set again because the list moves its content itself while the spinner
        // shows.
        list.listContent.AnchoredPosition = new System.Numerics.Vector2(0, -80);
        Engine.Tick(1.0 / 60);
        Assert.Equal(first, list.RefreshStartTime);

        // After the spinner, back at rest, the hint returns and a new pull refreshes again.
        now = now.AddSeconds(2);
        // Three seconds after the first start the two-second spinner is over, and position 0
        // counts as rest. The next pull starts a refresh at once, well inside the ten-second wait,
        // so that wait does not hold back a player's own pull.
        list.listContent.AnchoredPosition = new System.Numerics.Vector2(0, 0);
        Engine.Tick(1.0 / 60);
        Assert.True(list.pullToRefreshIcon.ActiveSelf);
        list.listContent.AnchoredPosition = new System.Numerics.Vector2(0, -80);
        Engine.Tick(1.0 / 60);
        Assert.Equal(now, list.RefreshStartTime);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_notifications_row_asks_after_the_games_and_only_when_there_is_one(int games)
    {
        GameList.firstStart = false;
        var list = ListOnScreen();
        var content = list.listContent!.Transform;
        // The children are made in a different order from the one expected at the end, with the
        // notifications row after the suggestions header, so the test passes only if RePopulateUI
        // reorders them.
        SceneObject Child(string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(content);
            return o;
        }
        list.entryTemplate = new SceneObject("Row");
        list.entryTemplate.AddComponent<UiRect>();
        // The template is inactive and lies outside the content, so only the rows made from it can
        // be counted.
        list.entryTemplate.SetActive(false);
        list.yourTurnHeader = Child("YourTurnHeader");
        list.suggestionsHeader = Child("SuggestionsHeader");
        list.notifications = Child("Notifications");
        list.noActiveGames = Child("NoGames");
        list.suggestions = [Child("Suggestion")];
        for (var i = 0; i < games; i++) GamesManager.savedGames.localGames.Add(Local("g" + i, "turn"));
        Engine.Tick(1.0 / 60);
        list.RePopulateUI();

        // Push is off on a fresh device: with a game the row follows it, before the suggestions; without one, the notice instead.
        Assert.False(PushNotificationsManager.IsPushEnabled());
        var shown = content.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name.StartsWith("Row", StringComparison.Ordinal) ? "Row" : c.SceneObject.Name);
        // Hidden children were filtered out above, so this checks both which objects show and in
        // what order. Rows are matched by the start of their name, so a longer name still counts
        // as "Row".
        Assert.Equal(games == 0 ? ["NoGames", "SuggestionsHeader", "Suggestion"] : ["YourTurnHeader", "Row", "Notifications", "SuggestionsHeader", "Suggestion"], shown);
    }

    [Fact]
    public void The_list_stays_pulled_down_while_its_spinner_shows()
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        GameList.UtcNow = () => now;
        var list = ListOnScreen();
        list.listContent!.GetComponent<VerticalLayout>()!.Padding = new Padding(0, 0, 60, 0);
        Engine.Tick(1.0 / 60); // the first frame shows the spinner without asking the backend
        Engine.Tick(1.0 / 60);
        Assert.True(list.ShowRefreshIcon);
        // While the spinner shows, the list itself holds the content at -75, though nothing in
        // this test pulled it.
        Assert.Equal(-75, list.listContent.AnchoredPosition.Y, 3);
        now = now.AddSeconds(3);
        // With the spinner over, the content is put at rest by hand; the next frame must leave it
        // there and not pull it down again.
        list.listContent.AnchoredPosition = System.Numerics.Vector2.Zero;
        Engine.Tick(1.0 / 60);
        Assert.Equal(0, list.listContent.AnchoredPosition.Y, 3);
    }
}
