using RiziVari.Game.Core.Save;

namespace RiziVari.Window.Tests.Games;

/// <summary>
/// One player of a head-to-head match played in the game's own window from outside: a data folder of his own, the
/// game launched on it against a backend host, and the steps a player takes, each a click or a drag at what the
/// game's report shows. Holes are sunk with the drags the report works out for the holes' recorded putts, or played
/// out to the stroke limit with short putts away from the cup.
/// </summary>
public sealed class MatchPlayer : IDisposable
{
    /// <summary>A drag this long from the ball putts it a short way: past the dead zone, nowhere near the cup.</summary>
    private const int ShortPuttPixels = 70;

    /// <summary>How long a replay watched to its end may take: eight putts of a stroke-limit hole on a busy machine.</summary>
    private static readonly TimeSpan WatchedReplayGuard = TimeSpan.FromMinutes(5);

    private readonly string[] options;
    private readonly int screenX;
    private readonly Action<string> log;
    private GameWindow? window;

    public MatchPlayer(string name, string folder, int screenX, Action<string> log, params string[] options)
    {
        Name = name;
        Folder = folder;
        this.screenX = screenX;
        this.log = log;
        this.options = options;
        // Past the onboarding prompts, so none of them falls between the steps; the tutorial is skipped on screen.
        Directory.CreateDirectory(folder);
        var preferences = new PreferenceStore(Path.Combine(folder, Preferences.FileName));
        foreach (var key in new[] { PreferenceKeys.ONBOARDING_PROMPT_NOTIFICATIONS, PreferenceKeys.ONBOARDING_PROMPT_PROFILE,
                     PreferenceKeys.ONBOARDING_PROMPT_SECURE_ACCOUNT, PreferenceKeys.ONBOARDING_PROMPT_CHALLENGE_FRIEND })
            preferences.SetInt(key, 1);
        preferences.Save();
    }

    public string Name { get; }

    public string Folder { get; }

    public GameWindow Window => window ?? throw new InvalidOperationException(Name + "'s game is not running");

    public bool IsRunning => window is { HasExited: false };

    public GameWindow.UiState State => Window.State!;

    private void Log(string what) => log($"{Name}: {what}");

    /// <summary>The game started on the folder, in its place on the screen.</summary>
    public void Launch(params string[] extra)
    {
        Log("launch");
        window = GameWindow.Launch(Folder, [.. options, .. extra]);
        window.MoveTo(screenX, 0);
    }

    /// <summary>kill -9, then the game started again on the same folder.</summary>
    public void KillAndRelaunch()
    {
        Log("kill -9");
        Window.Kill();
        Window.Dispose();
        window = null;
        Launch();
    }

    /// <summary>The first launch: the privacy questions, the tutorial skipped as a new player, the name typed.</summary>
    public void FirstLaunch()
    {
        Launch();
        Window.AnswerThePrivacyQuestions();
        Window.ClickControl("Skip", "SkipButton");
        Window.ClickControl("Skip", "PopupButtonBlue");
        Window.ClickControl("New player");
        var field = Window.WaitForSteady(s => s.Controls.FirstOrDefault(c => c.Kind == "field") is { } c ? (c.X, c.Y) : null, "the name field");
        // Keys sent before the click reached the field are lost on a busy machine: clicked and sent again.
        for (var attempt = 1; ; attempt++)
        {
            Window.Click(field.X, field.Y);
            Window.Keys("ctrl+a", "BackSpace");
            if (Window.TryWaitFor(s => s.Controls.Any(c => c.Kind == "field" && c.Text == ""), TimeSpan.FromSeconds(5)) is not null) break;
            Assert.True(attempt < 4, Name + "'s name field was never emptied");
        }
        Window.Type(Name);
        Window.WaitFor(s => s.Controls.Any(c => c.Kind == "field" && c.Text == Name), "the typed name");
        Window.ClickControl("Save");
        Window.ClickControl("OK");
        AtMainMenu();
    }

    /// <summary>Waits for what is asked, closing an advert that comes in between as a player would.</summary>
    public GameWindow.UiState Until(Func<GameWindow.UiState, bool> done, string what)
    {
        while (true)
        {
            var s = Window.WaitFor(x => done(x) || x.Controls.Any(c => c.Name == "CloseButton"), what);
            if (done(s)) return s;
            Log("closes an advert");
            var close = s.Controls.First(c => c.Name == "CloseButton");
            Window.Click(close.X, close.Y);
            Window.WaitFor(x => x.Controls.All(c => c.Name != "CloseButton") || done(x), "the advert to close");
        }
    }

    public GameWindow.UiState AtMainMenu() => Until(s => s.Screen == "MainMenu" && s.Has("Play Online") && s.Controls.All(c => c.Name != "DismissButton"), "the main menu");

    public void Tap(string text, string? name = null)
    {
        Log("taps " + text);
        Until(s => s.Controls.Any(c => c.Text == text && (name is null || c.Name == name)), $"\"{text}\"");
        Window.ClickControl(text, name);
    }

    /// <summary>The match row once the list says it is this player's turn; the list pulled to refresh while it does not.</summary>
    public void OpenMatchOnMyTurn()
    {
        AtMainMenu();
        FindInList(x => x.Shows("Your turn") && x.Controls.Any(c => c.Name == "MinimalMatchListEntry"), "his turn");
        TapRow(c => c.Name == "MinimalMatchListEntry", "the match");
        // A player who has not played in the match yet meets the challenge screen first.
        var next = Until(x => x.Screen is "ChallengeScreen" or "Scorecard" && (x.Has("Start match") || x.Has("Continue")), "the match's card");
        if (next.Screen == "ChallengeScreen") Tap("Start match");
        Tap("Continue", "ContinueButton");
    }

    /// <summary>
    /// A whole turn from the list: the opponent's replay when there is one (watched, or skipped once it putts), then
    /// each hole of the turn and its card, until the card's Continue leads back to the main menu. Gives the last card.
    /// </summary>
    public GameWindow.UiState PlayTurn(bool sink, bool skipReplay, string opponent)
    {
        OpenMatchOnMyTurn();
        var first = Until(x => x.Screen is "ReplayScreen" or "GameHUD" && (x.Screen == "GameHUD" || x.Controls.Any(c => c.Name == "Skip")), "the turn");
        if (first.Screen == "ReplayScreen") WatchReplay(opponent, "", skipReplay);
        while (true)
        {
            PlayHole(sink);
            var card = Continue();
            if (Until(x => x.Screen is "MainMenu" or "GameHUD", "the next hole or the menu").Screen == "MainMenu") return card;
        }
    }

    /// <summary>The list's notifications row, scrolled into view, tapped and allowed.</summary>
    public void EnableNotifications()
    {
        AtMainMenu();
        FindInList(x => x.Controls.Any(c => c.Name == "Notifications"), "the notifications row");
        Tap(State.Controls.First(c => c.Name == "Notifications").Text, "Notifications");
        Tap("Allow");
        AtMainMenu();
    }

    /// <summary>The finished match from the list's results, its row named by the opponent, and back to the menu; gives its card.</summary>
    public GameWindow.UiState OpenFinishedMatch(string opponent, string? picture = null)
    {
        AtMainMenu();
        // The row reads as its first text: the avatar's initial, or the name where the avatar is a picture.
        bool Row(GameWindow.Control c) => c.Name == "GameListEntry" && (c.Text == opponent[..1] || c.Text == opponent);
        bool Listed(GameWindow.UiState x) => x.Shows("Results") && x.Controls.Any(Row);
        FindInList(Listed, "the result");
        TapRow(Row, "the finished match");
        var card = Until(x => x.Screen == "Scorecard" && x.Texts.Any(TwoWindowMatch.IsReward), "the finished match's card");
        if (picture is not null) Window.Screenshot(picture);
        Tap("Continue", "ContinueButton");
        AtMainMenu();
        return card;
    }

    /// <summary>The season board of the events screen, once it lists this player; back to the main menu after.</summary>
    public GameWindow.UiState SeasonBoard()
    {
        AtMainMenu();
        Tap("Tournaments");
        Tap("Season", "SeasonTab");
        var board = Until(x => x.Screen == "TournamentMenu" && x.Shows(Name), "the season board with " + Name);
        Log("season board: " + string.Join(" | ", board.Texts));
        Tap("\u2190", "BackButton");
        AtMainMenu();
        return board;
    }

    /// <summary>
    /// The list's row tapped once it stands still, and again while the menu stays: a refresh that ends just then
    /// makes the list afresh, and the tap falls on a row that is gone.
    /// </summary>
    private void TapRow(Func<GameWindow.Control, bool> isRow, string what)
    {
        for (var attempt = 1; ; attempt++)
        {
            Log("opens " + what);
            var row = Window.WaitForSteady(x => x.Controls.FirstOrDefault(isRow) is { } c ? (c.X, c.Y) : null, what + "'s row");
            Window.Click(row.X, row.Y);
            if (Window.TryWaitFor(x => x.Screen != "MainMenu", TimeSpan.FromSeconds(20)) is not null) return;
            Assert.True(attempt < 4, $"{Name}'s taps on {what} opened nothing: {string.Join(" | ", State.Texts)}");
        }
    }

    /// <summary>
    /// The list until it shows what is asked: scrolled on a step at a time (rows below the first screenful are not
    /// drawn), and when its end shows nothing, back to its top and pulled to refresh.
    /// </summary>
    private void FindInList(Func<GameWindow.UiState, bool> shown, string what)
    {
        var deadline = DateTime.UtcNow + GameWindow.Guard;
        while (true)
        {
            for (var step = 0; step <= ScrollSteps; step++)
            {
                if (Window.TryWaitFor(shown, TimeSpan.FromSeconds(step == 0 ? 5 : 2)) is not null) return;
                if (step < ScrollSteps) ScrollList(up: true);
            }
            Assert.True(DateTime.UtcNow < deadline, $"{Name}'s list never showed {what}: {string.Join(" | ", State.Texts)}");
            for (var step = 0; step < ScrollSteps; step++) ScrollList(up: false);
            PullToRefresh();
        }
    }

    /// <summary>Wheel turns that reach the end of a list of a few rows.</summary>
    private const int ScrollSteps = 3;

    /// <summary>
    /// The list moved with the mouse wheel over it, on towards its end or back to its top: a drag would tap the row
    /// it starts on when a loaded machine sees the press and the release in one frame.
    /// </summary>
    private void ScrollList(bool up)
    {
        var (width, height) = Window.Size;
        Log(up ? "scrolls the list on" : "scrolls the list back");
        Window.Wheel(width / 2, height * 75 / 100, 3, down: up);
    }

    /// <summary>The game list pulled down from just above its first row (an advert banner moves the list down), and let go.</summary>
    private void PullToRefresh()
    {
        Log("pulls the list to refresh");
        var (width, height) = Window.Size;
        // Once the list stands still (it may still coast from a scroll).
        var top = Window.WaitForSteady(x => x.Controls.Where(c => c.Name is "GameListEntry" or "MinimalMatchListEntry").Select(c => c.Y)
            .DefaultIfEmpty(height * 70 / 100 + 45).Min() is var first ? (0, first - 45) : null, "the list at rest").Y;
        // In steps a loaded machine's frames can follow: a pull made in two jumps is often not seen as one.
        Window.Drag((width / 2, top), [.. Enumerable.Range(1, 6).Select(i => (width / 2, top + i * 45))]);
    }

    /// <summary>
    /// The opponent's turn replayed on its own screen, with his name and the turn's score line; watched to the end, or
    /// skipped once its first putt is on its way. Gives the screen's texts.
    /// </summary>
    public IReadOnlyList<string> WatchReplay(string opponent, string scoreLine, bool skip, string? picture = null)
    {
        var s = Until(x => x.Screen == "ReplayScreen" && x.Controls.Any(c => c.Name == "Skip"), "the opponent's replay");
        Assert.True(s.Shows(opponent), $"{Name}'s replay screen does not name {opponent}: {string.Join(" | ", s.Texts)}");
        Assert.True(s.Texts.Any(t => t.StartsWith(scoreLine, StringComparison.Ordinal)), $"{Name}'s replay screen lacks \"{scoreLine}\": {string.Join(" | ", s.Texts)}");
        if (picture is not null) Window.Screenshot(picture);
        var shots = s.Shots;
        if (skip)
        {
            Window.WaitFor(x => x.Shots > shots || x.Screen != "ReplayScreen", "a replayed putt");
            Log("skips the replay");
            Window.ClickControl("Skip", "Skip");
        }
        else
        {
            // Watched to its end: as long as the opponent took, at the pace a loaded machine draws it.
            Log("watches the replay");
            var end = DateTime.UtcNow + WatchedReplayGuard;
            while (Window.TryWaitFor(x => x.Screen != "ReplayScreen", TimeSpan.FromSeconds(5)) is null)
                Assert.True(DateTime.UtcNow < end, $"{Name}'s replay of {opponent} never ended: {string.Join(" | ", State.Texts)}");
        }
        Until(x => x.Screen == "GameHUD", "the hole after the replay");
        return s.Texts;
    }

    /// <summary>
    /// The hole in play: the ball placed on the tee (unless a resumed turn has it on the course), then putts until the
    /// card shows. Sinking, the recorded putts as long as the report offers one; after them, or otherwise, short putts
    /// away from the cup, which end the hole at the stroke limit. Stops early after the given putts.
    /// </summary>
    public void PlayHole(bool sink, int? stopAfterPutts = null)
    {
        var s = Until(x => x.Screen == "GameHUD" && (x.Tee is not null || x.Ball is not null), "the hole");
        if (s.Ball is null)
        {
            var tee = Window.WaitForSteady(x => x.Tee, "the tee");
            Log("places the ball");
            Window.Click(tee.X, tee.Y);
        }
        var refused = 0;
        for (var putts = 0; stopAfterPutts is null || putts < stopAfterPutts;)
        {
            var ball = Window.WaitForSteady(x => x.Screen == "Scorecard" ? (-1, -1) : x.Ball, "the ball at rest", fast: true);
            var now = Window.State!;
            if (now.Screen == "Scorecard") return;
            // In the cup, or gone since it stood still: sunk, or on its way back to where it was after a fall.
            if (now.Ball is null || now.Sunk) continue;
            if (sink && Window.TryWaitFor(x => x.Putt is not null || x.Ball is null, TimeSpan.FromSeconds(2))?.Putt is { } putt)
            {
                Log("putts as recorded");
                Window.Drag(putt.From, ((putt.From.X + putt.To.X) / 2, (putt.From.Y + putt.To.Y) / 2), putt.To);
            }
            else if (Window.State!.Ball is null) continue;
            else ShortPuttAway(ball, now.Cup);
            // A ball that still crept while it looked still takes no putt: the drag is made again once it rests.
            if (Window.TryWaitFor(x => x.Shots > now.Shots || x.Screen == "Scorecard", TimeSpan.FromSeconds(10)) is null)
            {
                Assert.True(++refused < 5, $"{Name}'s drags played no putt: {string.Join(" | ", State.Texts)}");
                Log("the drag played no putt");
                continue;
            }
            refused = 0;
            putts++;
        }
    }

    private void ShortPuttAway((int X, int Y) ball, (int X, int Y)? cupAt)
    {
        // Dragged towards the cup, the putt goes the other way.
        var (dx, dy) = cupAt is { } cup ? (cup.X - ball.X, cup.Y - ball.Y) : (0, -1);
        var length = Math.Max(1, Math.Sqrt((double)dx * dx + (double)dy * dy));
        var to = (ball.X + (int)Math.Round(dx / length * ShortPuttPixels), ball.Y + (int)Math.Round(dy / length * ShortPuttPixels));
        Log("putts short, away from the cup");
        Window.Drag(ball, ((ball.X + to.Item1) / 2, (ball.Y + to.Item2) / 2), to);
    }

    /// <summary>The turn's holes, each played and its card continued, then the main menu; gives the last card.</summary>
    public GameWindow.UiState PlayHoles(params bool[] sinks)
    {
        GameWindow.UiState? card = null;
        foreach (var sink in sinks)
        {
            PlayHole(sink);
            card = Continue();
        }
        AtMainMenu();
        return card!;
    }

    /// <summary>The card after a hole: on to the next hole of the turn, or back to the menu once the turn is sent.</summary>
    public GameWindow.UiState Continue()
    {
        var card = Until(x => x.Screen == "Scorecard" && x.Has("Continue"), "the card");
        // A finished match's card brings its result a moment after it shows.
        card = Window.TryWaitFor(x => x.Screen == "Scorecard" && x.Texts.Any(TwoWindowMatch.IsReward), TimeSpan.FromSeconds(1.5)) ?? Window.State!;
        Tap("Continue", "ContinueButton");
        return card;
    }

    public void Dispose() => window?.Dispose();
}
