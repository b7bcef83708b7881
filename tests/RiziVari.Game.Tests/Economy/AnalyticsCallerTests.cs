/*
 * Treats the game's source text as data and checks with regular expressions which controller sends
 * which analytics event. Table pairs a file wildcard with a pattern built by Design, DesignWithId
 * or Resource; Read joins the matching files and the theory looks for the pattern in them. The
 * last test goes the other way: it gathers the event names sent anywhere in the sources and
 * accepts only those in the table or among the tutorial constants. Because text is matched,
 * reformatting a call or renaming one of its variables can fail a test although the game behaves
 * the same.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using RiziVari.Game.Economy.Analytics;

namespace RiziVari.Game.Tests.Economy;

/// <summary>
/// Which part of the game sends which analytics event, read from the game's sources against the agreed
/// table: every listed caller sends its events, and no event outside the table is sent.
/// </summary>
public partial class AnalyticsCallerTests
{
    /// <summary>
    /// Matches as little as possible and never crosses a semicolon, so a pattern may span several
    /// lines but stays within one statement.
    /// </summary>
    private const string Any = @"[^;]*?";

    /// <summary>(the caller's source files, a pattern of the call it must make).</summary>
    public static TheoryData<string, string> Table() => new()
    {
        // Online head-to-head.
        { "Games/CasualVsGameController*.cs", Design("Metric_CasualVsMode_MatchStart", "1") },
        { "Games/CasualVsGameController*.cs", Design("Metric_CasualVsMode_MatchComplete", "1") },
        { "Games/CasualVsGameController*.cs", Design("Metric_CasualVsMode_ChallengeFriend_CreateMatch", "1") },
        { "Games/CasualVsGameController*.cs", Design("Metric_CasualVsMode_HoleComplete", "1") },
        { "Games/CasualVsGameController*.cs", Design("Metric_CasualVsMode_PowerUp", "price") },
        { "Games/CasualVsGameController*.cs", Resource("Sink", Any, "price", "CasualVsMode", "powerUp") },
        { "Games/CasualVsGameController*.cs", Resource("Source", "Coins", "bonusCoins", "CasualVsMode", "\"CoinsCollected\"") },
        // Single player.
        { "Games/SinglePlayerGameController*.cs", Design("Metric_SinglePlayer_MatchStart", "1") },
        { "Games/SinglePlayerGameController*.cs", Design("Metric_SinglePlayer_MatchComplete", "1") },
        { "Games/SinglePlayerGameController*.cs", Design("Metric_SinglePlayer_HoleComplete", "1") },
        { "Games/SinglePlayerGameController*.cs", Design("Metric_SinglePlayer_PowerUp", "price") },
        { "Games/SinglePlayerGameController*.cs", Resource("Sink", Any, "price", "SinglePlayer", "powerUp") },
        { "Games/SinglePlayerGameController*.cs", Resource("Source", "Coins", "bonusCoins", "SinglePlayer", "\"CoinsCollected\"") },
        // Tournament game and entry.
        { "Games/TournamentGameController*.cs", Design("Metric_DailyCup_PowerUp", "price") },
        { "Games/TournamentGameController*.cs", Resource("Sink", Any, "price", "Tournament", "powerUp") },
        { "Games/TournamentGameController*.cs", Resource("Source", "Coins", "bonusCoins", "Tournament", "\"CoinsCollected\"") },
        { "Events/Tournaments/Tournament*.cs", DesignWithId("Metric_Event_Entry_Free_", "0") },
        { "Events/Tournaments/Tournament*.cs", DesignWithId("Metric_Event_Entry_Paid_", "cost") },
        { "Events/Tournaments/Tournament*.cs", DesignWithId("Metric_Event_Entry_Entry_", "1") },
        { "Events/Tournaments/Tournament*.cs", Resource("Sink", "Coins", "cost", "Tournament", "definition" + Any) },
        // Links, push, onboarding, rating, ads.
        { "Online/Links/DeepLinkManager*.cs", Design("Metric_CasualVsMode_ChallengeFriend_JoinMatch", "1") },
        { "Online/Notifications/PushNotificationsManager*.cs", Design("Notifications_Registered", "1") },
        { "Screens/OnboardingManager*.cs", Design("Notifications_Prompted", "1") },
        { "Economy/Support/RateAppManager*.cs", Design("RateGame_Rate", "1") },
        { "Economy/Ads/AdViewCurrencyButton*.cs", Resource("Source", "currencyKey", "quantity", "Shop", "\"RewardedAdCoins\"") },
    };

    /// <summary>
    /// Both parts go into the pattern as they are, so count may be a number or the name of a
    /// variable. Design("RateGame_Rate", "1") matches LogCustomEvent("RateGame_Rate", 1), with
    /// exactly one space after the comma.
    /// </summary>
    private static string Design(string name, string count) => $@"LogCustomEvent\(""{name}"", {count}\)";

    /// <summary>A name built at run time: the prefix, then the tournament's metric id.</summary>
    private static string DesignWithId(string prefix, string count) => $@"LogCustomEvent\(""{prefix}"" \+ {Any}, {count}\)";

    /// <summary>
    /// Currency and amount are padded on both sides, so a cast or a surrounding expression still
    /// matches. The category has to be the named constant, and itemId must stand directly before
    /// the closing bracket. Line breaks are allowed after the commas.
    /// </summary>
    private static string Resource(string flow, string currency, string amount, string category, string itemId) =>
        $@"Resource{flow}Event\({Any}{currency}{Any},\s*{Any}{amount}{Any},\s*AnalyticsConstants\.ItemCategories\.{category},\s*{itemId}\)";

    private static readonly string Sources = FindSources();

    /// <summary>
    /// Climbs from the test's output folder until it meets the folder with RiziVari.slnx, so it
    /// works from any build configuration below the solution. Reaching the drive's root without
    /// finding it throws.
    /// </summary>
    private static string FindSources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "RiziVari.slnx"))) return Path.Combine(dir.FullName, "src", "RiziVari.Game");
        throw new DirectoryNotFoundException("the game's sources");
    }

    /// <summary>
    /// Splits the pattern into a folder and a file wildcard and joins the files found, so a call
    /// counts whichever part of a partial class holds it.
    /// </summary>
    private static string Read(string pattern)
    {
        var folder = Path.Combine(Sources, Path.GetDirectoryName(pattern)!);
        var files = Directory.GetFiles(folder, Path.GetFileName(pattern));
        // A moved or renamed controller fails here with a clear cause, before any pattern is tried
        // on empty text.
        Assert.NotEmpty(files);
        return string.Join("\n", files.Select(File.ReadAllText));
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_caller_sends_its_events(string files, string call) =>
        Assert.Matches(new Regex(call, RegexOptions.Singleline), Read(files));

    [Fact]
    public void The_tutorial_sends_every_tutorial_name_and_nothing_else_is_sent_outside_the_table()
    {
        // GetFields does not descend into nested types, so the names in StartMatch are added
        // separately. The values are read as raw constants, which requires these fields to be
        // const strings.
        var tutorialNames = typeof(AnalyticsConstants.Events.Tutorial).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Concat(typeof(AnalyticsConstants.Events.Tutorial.StartMatch).GetFields(BindingFlags.Public | BindingFlags.Static))
            .Select(f => (string)f.GetRawConstantValue()!).ToList();
        var tutorial = Read("Screens/TutorialFlowController*.cs");
        Assert.All(tutorialNames, name => Assert.Contains("\"" + name + "\"", tutorial));

        // Recovers the event names from the table's own patterns, which saves a second list.
        // Resource rows contain no LogCustomEvent and drop out; names built at run time contribute
        // their prefix, such as Metric_Event_Entry_Free_.
        var listed = Table().Select(row => (string)row[1]).Select(p => LiteralName().Match(p)).Where(m => m.Success).Select(m => m.Groups[1].Value).ToHashSet();
        // Reads calls whose first argument begins with a string literal. For a name built at run
        // time this captures the prefix, the same text that the table yields.
        var sent = Directory.GetFiles(Sources, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => SentName().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Distinct().ToList();
        // Assert.All passes on an empty list, so a search that found nothing has to fail here.
        Assert.NotEmpty(sent);
        Assert.All(sent, name => Assert.True(listed.Contains(name) || tutorialNames.Contains(name), $"\"{name}\" is sent by no caller of the table"));
        // Defined but never sent.
        foreach (var unsent in new[] { "Notifications_Enabled", "RateGame_Dismiss", "RateGame_Later", "Metric_Event_HoleComplete" })
            Assert.DoesNotContain(unsent, sent);
    }

    /// <summary>
    /// Runs over pattern text, where the bracket is already escaped, hence the additional backslash
    /// to match. The name ends at the first character that is neither a letter nor an underscore.
    /// </summary>
    [GeneratedRegex(@"LogCustomEvent\\\(""([A-Za-z_]+)")]
    private static partial Regex LiteralName();

    /// <summary>
    /// Runs over real source, so the bracket stands alone, and the closing quote is required to
    /// capture the whole literal.
    /// </summary>
    [GeneratedRegex(@"LogCustomEvent\(""([A-Za-z_]+)""")]
    private static partial Regex SentName();
}
