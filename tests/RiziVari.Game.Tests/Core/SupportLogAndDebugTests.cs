/*
 * Checks the support log file, the loggers that do or do not write to it, and the developer
 * switches with the panel that depends on them. LogFile puts a newline before each entry, appends
 * it and cuts old text from the front once the limit is passed. SupportLog reads that file back,
 * while Logged holds the console messages, so a test can tell the two targets apart. The debug
 * tests set static switches or providers first and then look at the behaviour that follows from
 * them.
 */
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Economy.Support;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Tests.Core;

public class SupportLogAndDebugTests : GameTest
{
    [Fact]
    public void EntriesArePrefixedAndClearEmptiesTheFile()
    {
        // The path stays null until the first write sets it.
        Assert.Null(LogFile.LogFileFullPath);
        LogFile.Log("x");
        Assert.Equal(DataPath("supportLog.txt"), LogFile.LogFileFullPath);
        LogFile.LogError("y");
        // The newline stands before an entry, not after it, so even the first entry in an empty
        // file starts with one.
        Assert.Equal("\nx\nError: y", SupportLog);
        LogFile.ClearLog();
        Assert.Equal("", SupportLog);
        LogFile.Log("x");
        Assert.Equal("\nx", SupportLog);
    }

    [Fact]
    public void LogKeepsAtMost80000CharactersFromALineStart()
    {
        // Each entry is its number followed by 99 letters, so the number can be read back by
        // dropping the last 99 characters.
        var entry = new string('a', 99);
        for (var i = 0; i < 1000; i++)
        {
            LogFile.Log(i + entry); // about 103,000 characters written
            // The text is plain ASCII, so the file's length in bytes equals its character count.
            // The limit is checked after each write, not just at the end.
            Assert.True(new FileInfo(DataPath(LogFile.logFile)).Length <= LogFile.maxFileLength);
        }
        var text = SupportLog;
        // Once text has been cut, the newline before the first kept entry goes too, unlike in a
        // log that was never trimmed.
        Assert.False(text.StartsWith('\n'));
        Assert.EndsWith("\n999" + entry, text);
        // The cut falls on an entry boundary: the first line is a whole entry.
        var firstLine = text[..text.IndexOf('\n')];
        Assert.Matches("^[0-9]+a{99}$", firstLine);
        // Nothing between the first kept entry and the last was lost.
        var first = int.Parse(firstLine[..^99]);
        // The kept numbers must run from the first one to 999 without a gap, which shows that only
        // the oldest entries were dropped.
        Assert.Equal(Enumerable.Range(first, 1000 - first).Select(i => i + entry), text.Split('\n'));
    }

    [Fact]
    public void EntriesAreAppendedInPlaceAndNothingIsTrimmedBeforeTheLimit()
    {
        LogFile.Log("first");
        // The open handle allows others to write and delete, so it blocks neither an append nor a
        // replacement of the file.
        using var reader = new FileStream(DataPath(LogFile.logFile), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // The last 1 is for the filler's own newline. The three entries together then reach the
        // limit exactly, which must not yet cause a cut.
        var filler = new string('b', LogFile.maxFileLength - "\nfirst".Length - "\nlast".Length - 1);

        LogFile.Log(filler);
        LogFile.Log("last");

        // A rewrite would have put a new file under the name, which this handle would not see.
        var text = new StreamReader(reader).ReadToEnd();
        Assert.Equal("\nfirst\n" + filler + "\nlast", text);
        Assert.Equal(LogFile.maxFileLength, text.Length);
    }

    [Fact]
    public void AnEntryPastTheLimitCountsCharactersNotBytes()
    {
        // 2 bytes a character: the file's size passes the limit long before its text does.
        var entry = new string('é', 999);
        // Sixty entries of 999 letters and a newline are 60,000 characters but 119,940 bytes in
        // UTF-8. The length check below shows that nothing was cut.
        for (var i = 0; i < 60; i++) LogFile.Log(entry);

        Assert.Equal(60 * 1000, SupportLog.Length);
        // This adds 25,001 characters for a total of 85,001, so the log must now be trimmed, and
        // the newest entry has to survive whole.
        LogFile.Log(new string('x', 25_000));
        Assert.True(SupportLog.Length <= LogFile.maxFileLength);
        Assert.EndsWith("\n" + new string('x', 25_000), SupportLog);
    }

    [Fact]
    public void AFailedLogWriteNeverReachesTheCaller()
    {
        // A directory under the log's name makes opening the file fail. Log must then report to
        // the console and return normally.
        Directory.CreateDirectory(DataPath("supportLog.txt"));
        LogFile.Log("lost");
        Assert.True(LoggedError("Support log write failed"));
    }

    [Fact]
    public void QuitEmptiesTheSupportLog()
    {
        // The component has to exist before the quit, as it is what empties the log then.
        new SceneObject("Support").AddComponent<CustomerSupportManager>();
        LogFile.Log("something happened");
        Application.Quit();
        Assert.Equal("", SupportLog);
    }

    [Fact]
    public void BackendLinesAlwaysReachTheSupportLogButTheConsoleOnlyWhenSwitchedOn()
    {
        ChilliConnectManager.Log("quiet");
        ChilliConnectManager.Log("forced", forceLog: true);
        ChilliConnectManager.LogError("broken");
        Assert.Equal("\nquiet\nforced\nError: broken", SupportLog);
        // The file got all three lines, but the console only the forced one and the error, which
        // needs no switch.
        Assert.DoesNotContain(Logged, e => e.Message == "quiet");
        Assert.Contains(Logged, e => e.Message == "forced" && e.Level == LogLevel.Info);
        Assert.Contains(Logged, e => e.Message == "broken" && e.Level == LogLevel.Error);
    }

    [Fact]
    public void DebugLoggerHonoursItsSwitchesAndNeverWritesTheSupportLog()
    {
        var logger = new DebugLogger("AnalyticsManager: ");
        // A new logger has information messages off and errors on. Both switches are turned round
        // below, so each is seen in both positions.
        logger.Log("info");
        logger.LogError("bad");
        Assert.DoesNotContain(Logged, e => e.Message.Contains("info"));
        Assert.Contains(Logged, e => e.Message == "AnalyticsManager: bad" && e.Level == LogLevel.Error);
        logger.loggingEnabled = true;
        logger.errorLoggingEnabled = false;
        logger.Log("info");
        logger.LogError("hidden");
        Assert.Contains(Logged, e => e.Message == "AnalyticsManager: info");
        Assert.DoesNotContain(Logged, e => e.Message.Contains("hidden"));
        Assert.Equal("", SupportLog);
    }

    [Fact]
    public void DeveloperBehaviourIsOnOnlyWithTheDeveloperOption()
    {
        Assert.False(DebugRizivari.IsDebugBuild);
        Assert.Equal("MATCHMAKING_DAILY", Constants.ChilliConnect.LeaderboardKeys.Matchmaking);
        DebugRizivari.DeveloperOption = true;
        Assert.True(DebugRizivari.IsDebugBuild);
        // The key is worked out on each read, so it follows the option without a restart.
        Assert.Equal("MATCHMAKING_DAILY_DEVELOPMENT", Constants.ChilliConnect.LeaderboardKeys.Matchmaking);
        // An engine reset also clears the developer option, so it does not carry over.
        Engine.Reset();
        Assert.False(DebugRizivari.IsDebugBuild);
    }

    [Fact]
    public void TestLevelModeIsOnOnlyWhileALevelIsNamed()
    {
        Assert.False(DebugRizivari.TestLevelModeEnabled);
        DebugRizivari.TestLevel = "hole_3";
        Assert.True(DebugRizivari.TestLevelModeEnabled);
        // An empty name counts as no level, just like the starting state.
        DebugRizivari.TestLevel = "";
        Assert.False(DebugRizivari.TestLevelModeEnabled);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void DebugOnlyObjectsTurnThemselvesOffInReleaseBuilds(bool debugBuild, bool stillActive)
    {
        // The override must be set before the component is added, because DebugUI switches its
        // object off without waiting for a frame.
        DebugRizivari.debugBuildOverride = debugBuild;
        var panel = new SceneObject("DebugPanel");
        panel.AddComponent<DebugUI>();
        Assert.Equal(stillActive, panel.ActiveSelf);
    }

    [Fact]
    public void DeveloperPanelRequestsTestAdsAndSwitchesTheBanner()
    {
        var network = new RiziVari.Game.Tests.Economy.FakeAdProvider();
        AdManager.bannerProviders.Add(network);
        AdManager.interstitialProviders.Add(network);
        new SceneObject("Ads").AddComponent<AdManager>();
        // The session number and the finished tutorial are set before the first frame, which is
        // when the ad requests are made.
        SessionManager.Session = AdsEnabledManager.FirstSessionWithAds;
        TutorialFlowController.TutorialComplete = true;
        var panel = new SceneObject("Panel").AddComponent<DebugFunctions>();
        Frames(1);
        Assert.Equal(["RequestBanner bannerTest", "RequestInterstitial testing"], network.Calls);

        network.BannerReady = true;
        // The same call switches the banner both ways: it shows at once, but hiding waits for the
        // manager's next frame step.
        panel.TestBanner();
        Assert.True(AdManager.IsBannerVisible());
        panel.TestBanner();
        Frames(1); // the manager's frame step hides it
        Assert.False(AdManager.IsBannerVisible());

        panel.ToggleAdsNoFill();
        Assert.True(AdNetwork.NoFill);

        string? copied = null;
        // The clipboard is replaced by a delegate that keeps the text, so the copied id can be
        // compared without touching the system's own.
        RiziVari.Runtime.UI.UiSystem.ClipboardSet = text => copied = text;
        ChilliConnectManager.CompleteLogin("abc");
        panel.CopyPlayerId();
        Assert.Equal("abc", copied);
    }
}
