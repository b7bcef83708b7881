/*
 * Checks the calendar and seed arithmetic of tournaments on bare scene objects, without launching
 * the game to its menus. A test builds a definition, makes a tournament from it, sets the static
 * clock where the time matters, and reads the start, end, seed or prize. Reading the seed is also
 * what notices a new period and raises the change event, so the order of reads matters in those
 * tests. The pinned seeds are shared between tests: the same period start gives the same number
 * wherever it appears.
 */
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Events;

/// <summary>The UTC period calendar, the seed of a period and its change event, the prize tiers.</summary>
public class TournamentScheduleTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with release behaviour.
    /// Without this a debug build would use the development board and its own counter as the seed.
    /// </summary>
    public TournamentScheduleTests() => DebugRizivari.debugBuildOverride = false;

    private static DateTime Utc(int y, int mo, int d, int h = 0, int mi = 0, int s = 0) => new(y, mo, d, h, mi, s, DateTimeKind.Utc);

    /// <summary>
    /// The object is inactive while the component is added, so it wakes only at the second
    /// SetActive, when its definition is already in place. Adding it to an active object would wake
    /// it with no definition.
    /// </summary>
    private static T Make<T>(TournamentDefinition definition) where T : Tournament, new()
    {
        var obj = new SceneObject("Event");
        obj.SetActive(false);
        var t = obj.AddComponent<T>();
        t.definition = definition;
        obj.SetActive(true);
        return t;
    }

    /// <summary>
    /// The defaults describe a daily event that resets at midnight UTC. The release and development
    /// keys differ so that a test can tell which board was chosen.
    /// </summary>
    private static TournamentDefinition Definition(TournamentDefinition.ResetType reset, int hours = 0, int minutes = 0,
        DayOfWeek day = DayOfWeek.Sunday, int dayOfMonth = 1) =>
        new() { leaderboardKey = "CUP", leaderboardDevelopmentKey = "CUP_DEV", resetType = reset, resetTimeHours = hours, resetTimeMinutes = minutes, resetDayOfTheWeek = day, resetDayOfTheMonth = dayOfMonth };

    /// <summary>
    /// Columns are reset type, reset hour, weekday, day of the month, the time read and the
    /// expected start. In the monthly rows the clamp follows the month being read: on 10 February
    /// the 31st becomes the 29th, which is still ahead, so the start is one month earlier on 29
    /// January, not on the 31st.
    /// </summary>
    public static TheoryData<TournamentDefinition.ResetType, int, DayOfWeek, int, DateTime, DateTime> Periods => new()
    {
        // Daily at 00:00: midnight itself starts the new period; the last second belongs to the day.
        { TournamentDefinition.ResetType.Daily, 0, DayOfWeek.Sunday, 1, Utc(2024, 3, 5), Utc(2024, 3, 5) },
        { TournamentDefinition.ResetType.Daily, 0, DayOfWeek.Sunday, 1, Utc(2024, 3, 5, 23, 59, 59), Utc(2024, 3, 5) },
        // Daily at 03:00, read before it: still yesterday's period.
        { TournamentDefinition.ResetType.Daily, 3, DayOfWeek.Sunday, 1, Utc(2024, 3, 5, 2, 59), Utc(2024, 3, 4, 3, 0) },
        // Weekly on Monday 03:00, read on the Sunday and on the Saturday before.
        { TournamentDefinition.ResetType.Weekly, 3, DayOfWeek.Monday, 1, Utc(2024, 3, 3, 10, 0), Utc(2024, 2, 26, 3, 0) },
        { TournamentDefinition.ResetType.Weekly, 3, DayOfWeek.Monday, 1, Utc(2024, 3, 2, 12, 0), Utc(2024, 2, 26, 3, 0) },
        // Weekly on Saturday, across a month end.
        { TournamentDefinition.ResetType.Weekly, 0, DayOfWeek.Saturday, 1, Utc(2024, 1, 31, 12, 0), Utc(2024, 1, 27) },
        // Monthly on the 31st: the day is clamped to short months.
        { TournamentDefinition.ResetType.Monthly, 0, DayOfWeek.Sunday, 31, Utc(2024, 1, 31, 12, 0), Utc(2024, 1, 31) },
        { TournamentDefinition.ResetType.Monthly, 0, DayOfWeek.Sunday, 31, Utc(2024, 2, 10), Utc(2024, 1, 29) },
        { TournamentDefinition.ResetType.Monthly, 0, DayOfWeek.Sunday, 31, Utc(2024, 3, 15), Utc(2024, 2, 29) },
        // One period that never ends.
        { TournamentDefinition.ResetType.None, 0, DayOfWeek.Sunday, 1, Utc(2031, 7, 1), Utc(2020, 1, 1) },
        { TournamentDefinition.ResetType.AdHoc, 0, DayOfWeek.Sunday, 1, Utc(2031, 7, 1), Utc(2020, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Periods))]
    public void APeriodStartsAtTheLastResetAtOrBeforeTheTime(TournamentDefinition.ResetType reset, int hours, DayOfWeek day, int dayOfMonth, DateTime time, DateTime start)
    {
        var t = Make<Tournament>(Definition(reset, hours, 0, day, dayOfMonth));
        Assert.Equal(start, t.GetStartTimeForTimeStamp(time));
    }

    /// <summary>
    /// Read on 15 March, the period began on 29 February and ends on 29 March, but the next one
    /// starts only on the 31st. On 30 March the old period therefore still applies and its time
    /// left is negative.
    /// </summary>
    [Fact]
    public void AMonthlyPeriodEndsOneCalendarMonthAfterItsStart()
    {
        var t = Make<Tournament>(Definition(TournamentDefinition.ResetType.Monthly, dayOfMonth: 31));
        Tournament.utcNow = () => Utc(2024, 3, 15);
        Assert.Equal(Utc(2024, 3, 29), t.EndTime);
        Tournament.utcNow = () => Utc(2024, 3, 30);
        Assert.True(t.TimeLeft < TimeSpan.Zero); // until the next start on the 31st
        // The first time falls in a period starting on 31 January, the second in one starting on
        // 29 January, so their seeds differ.
        Assert.NotEqual(t.GetSeedForTimeStamp(Utc(2024, 1, 31, 12, 0)), t.GetSeedForTimeStamp(Utc(2024, 2, 10)));
    }

    /// <summary>
    /// The course is built from the seed and posts carry it, so a change to the calculation would
    /// alter both for a running period. These exact numbers make such a change fail here.
    /// </summary>
    [Theory]
    [InlineData(2020, 1, 1, 881_065_985)]
    [InlineData(2024, 3, 5, 863_027_200)]
    [InlineData(2024, 3, 6, 500_858_881)]
    [TestKind(TestKind.Regression)]
    public void TheSeedOfADailyPeriodIsPinned(int y, int m, int d, int seed)
    {
        var t = Make<Tournament>(Definition(TournamentDefinition.ResetType.Daily));
        // Read in the middle of the afternoon, to show that the seed comes from the start of the
        // period and not from the time of reading.
        Tournament.utcNow = () => Utc(y, m, d, 17, 30);
        Assert.Equal(seed, t.TournamentSeed);
        // Every time of the period gives its seed.
        Assert.Equal(t.GetSeedForTimeStamp(Utc(y, m, d)), t.GetSeedForTimeStamp(Utc(y, m, d, 23, 59, 59)));
    }

    /// <summary>
    /// The start of an event without resets is 1 January 2020, so it shares the seed pinned for the
    /// daily period of that date. The offset is added before the sign is dropped: -881,065,985 +
    /// 1000 = -881,064,985, which reads as 881,064,985.
    /// </summary>
    [Fact]
    public void ANeverEndingEventHasTheAnchorsSeedAndTheOffsetIsAdded()
    {
        var plain = Make<Tournament>(Definition(TournamentDefinition.ResetType.None));
        Assert.Equal(881_065_985, plain.TournamentSeed);
        var offset = Definition(TournamentDefinition.ResetType.None);
        offset.seedOffset = 1000;
        // The signed value is -881,065,985; the offset moves it toward zero.
        Assert.Equal(881_064_985, Make<Tournament>(offset).TournamentSeed);
    }

    [Fact]
    public void ANewPeriodIsAnnouncedOnceAtTheFirstReadWithASubscriber()
    {
        Tournament.utcNow = () => Utc(2024, 3, 5, 23, 0);
        var t = Make<Tournament>(Definition(TournamentDefinition.ResetType.Daily));
        var first = t.TournamentSeed; // the event's own period wiring takes the first announcement
        var raised = 0;
        t.onTournamentSeedUpdated += () => raised++;
        _ = t.TournamentSeed;
        Assert.Equal(0, raised);

        // One second past midnight: the first read returns the new seed and raises the event, and
        // the second read must not raise it again.
        Tournament.utcNow = () => Utc(2024, 3, 6, 0, 0, 1);
        Assert.Equal(500_858_881, t.TournamentSeed);
        _ = t.TournamentSeed;
        Assert.Equal(1, raised);
        Assert.NotEqual(first, t.TournamentSeed);
    }

    [Fact]
    public void WithoutSubscribersAReadStoresNothing()
    {
        var obj = new SceneObject("Asleep");
        obj.SetActive(false); // never woke, so nothing follows its periods
        var t = obj.AddComponent<Tournament>();
        t.definition = Definition(TournamentDefinition.ResetType.Daily);
        // The seed is still worked out and returned; only the remembered value stays at 0, so a
        // later subscriber can still be told of the period.
        Assert.True(t.TournamentSeed > 0);
        Assert.Equal(0, t.lastSeedValue);
    }

    /// <summary>
    /// Uses the default tiers, whose limits are inclusive: rank 3 still earns 100 and rank 4 drops
    /// to 50, just as 300 earns 25 and 301 earns 10.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(3, 100)]
    [InlineData(4, 50)]
    [InlineData(30, 50)]
    [InlineData(300, 25)]
    [InlineData(301, 10)]
    public void APrizeIsThatOfTheFirstTierReachingTheRank(int rank, int prize) =>
        Assert.Equal(prize, Make<Tournament>(Definition(TournamentDefinition.ResetType.Daily)).GetPrize(rank));

    /// <summary>
    /// The result is the last rank of the tier above: from 50 the aim is 30, and from 10 it is 3.
    /// Rank 2 is already in the top tier and keeps 3, and the largest int is treated like any rank
    /// beyond 300.
    /// </summary>
    [Theory]
    [InlineData(400, 300)]
    [InlineData(50, 30)]
    [InlineData(10, 3)]
    [InlineData(2, 3)]
    [InlineData(int.MaxValue, 300)]
    public void ThePlayerAimsForTheNearestBetterTier(int rank, int next) =>
        Assert.Equal(next, Make<Tournament>(Definition(TournamentDefinition.ResetType.Daily)).GetNextTierRank(rank));

    /// <summary>
    /// An empty list must give plain values, not an exception: 0 for the prize and -1 for "no next
    /// tier".
    /// </summary>
    [Fact]
    public void WithoutTiersThereIsNoPrizeAndNoNextTier()
    {
        var definition = Definition(TournamentDefinition.ResetType.Daily);
        definition.tournamentPrizeTiers = [];
        var t = Make<Tournament>(definition);
        Assert.Equal(0, t.GetPrize(1));
        Assert.Equal(-1, t.GetNextTierRank(5));
    }

    /// <summary>
    /// Set up by hand instead of through Make, so that the worlds too are assigned before the
    /// object wakes. The date is one whose daily seed is pinned above, which fixes the expected
    /// index.
    /// </summary>
    [Fact]
    public void KingOfTheWorldPlaysTheWorldOfThePeriodsSeed()
    {
        Tournament.utcNow = () => Utc(2024, 3, 6, 9, 0);
        var obj = new SceneObject("King");
        obj.SetActive(false);
        var king = obj.AddComponent<KingOfTheWorldTournament>();
        king.definition = Definition(TournamentDefinition.ResetType.Daily);
        king.tournamentWorlds = [new WorldInfo { worldId = WorldId.RiziVari }, new WorldInfo { worldId = WorldId.Pirates }, new WorldInfo { worldId = WorldId.Halloween }];
        obj.SetActive(true);
        Assert.Equal(1, king.GetWorldIndex()); // 500,858,881 mod 3
        Assert.Equal(WorldId.Pirates, king.GetWorldInfo()!.worldId);
    }

    [Fact]
    public void TheDevelopmentBoardAndSeedServeDebugBuilds()
    {
        DebugRizivari.debugBuildOverride = true;
        var t = Make<Tournament>(Definition(TournamentDefinition.ResetType.Daily));
        Assert.Equal("CUP_DEV", t.LeaderboardKey);
        Assert.Equal(1, t.TournamentSeed);
        // The flag is acted on in the next frame: the counter goes from 1 to 2 and is stored under
        // a preference key that contains the development board's key.
        t.debugIncrementTournamentSeed = true;
        Frames(1);
        Assert.Equal(2, t.TournamentSeed);
        Assert.Equal(2, Preferences.GetInt("DEBUG_CUP_DEV_SEED", 0));
    }
}
