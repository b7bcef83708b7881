using RiziVari.Backend.Core;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Screens;
using RiziVari.Window.Tests.Runtime;

namespace RiziVari.Window.Tests.Startup;

/// <summary>
/// The main menu and the main menu with a full game list, left alone in a real window with the real font: their
/// frames, drawing included, allocate nothing, so an idle screen never collects.
/// </summary>
[Collection(InProcessWindows.Name)]
public class IdleFrameWindowTests : ScreenFlowTest
{
    private static readonly BackendOptions FastOptions = new() { Pbkdf2Iterations = 10, MatchOfTheDayTypeKey = null };

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "rizivari-window-idle-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> results = new();

    protected override string Png(string name) => Path.Combine(WindowTestFolder.Root, "idle-" + name + ".png");

    [WindowFact]
    public void IdleMenusAllocateNothingPerFrame()
    {
        InWindow(540, 960, "idle frames", Flow, 240);
        Assert.True(results.Count == 2 && results.All(r => r.EndsWith(": 0")), string.Join("; ", results));
    }

    private void Flow()
    {
        try
        {
            LaunchGame(dataFolder, FastOptions);
            AnswerPrivacyQuestions();
            RunUntil(() => Screen() == "MainMenu" && Top() is null, "the main menu");
            var list = SceneObject.FindFirst<GameList>()!;
            Idle("main menu", list);
            FillGameList();
            list.RePopulateUI();
            Idle("game list", list);
        }
        finally
        {
            CloseGame(dataFolder);
        }
    }

    /// <summary>Waits for the list's refresh and its spring to end, then the least of three windows of 60 frames.</summary>
    private void Idle(string screen, GameList list)
    {
        for (var i = 0; i < 30; i++) Frame();
        RunUntil(() => !list.ShowRefreshIcon, "the list's refresh");
        for (var i = 0; i < 120; i++) Frame();
        // A backend poll or answer may fall in one window; an idle one allocates nothing.
        var least = long.MaxValue;
        for (var w = 0; w < 3; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60; i++) Frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        results.Add($"{screen}, bytes in 60 frames: {least}");
    }

    /// <summary>Fifteen pass-and-play games in progress against the device's guest, a row each.</summary>
    private static void FillGameList()
    {
        var me = LocalPlayer.GetPlayerId();
        var guest = RiziVariPlayerManager.GetLocalGuestPlayer().PlayerId;
        for (var i = 0; i < 15; i++)
            GamesManager.savedGames.localGames.Add(GameListScreenshotTests.Game("idle-" + i, RiziVariGame.GameType.PassAndPlay, [me, guest],
                [2 + i % 3], [2 + (i + 1) % 3]));
    }
}
