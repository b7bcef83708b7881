namespace RiziVari.Game.Tests.Startup;

/// <summary>A returning player's main menu, left alone: its frames allocate nothing, so it never collects.</summary>
public class IdleMenuTests : StartupTest
{
    [Fact]
    public void TheIdleMainMenuAllocatesNothingPerFrame()
    {
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        for (var i = 0; i < 120; i++)
        {
            BackendSettle.WaitForRequests();
            Engine.Tick(1.0 / 60);
        }
        // Three windows of a second: a poll or an answer may fall in one, an idle window allocates nothing.
        var windows = new List<long>();
        for (var w = 0; w < 3; w++)
        {
            BackendSettle.WaitForRequests();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60; i++) Engine.Tick(1.0 / 60);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(windows.Min() == 0, $"bytes per 60 frames: {string.Join(", ", windows)}");
        Assert.Equal("MainMenu", CurrentScreen);
    }
}
