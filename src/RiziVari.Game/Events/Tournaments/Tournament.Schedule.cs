using RiziVari.Game.Core.Logging;

namespace RiziVari.Game.Events.Tournaments;

// The period calendar (UTC), the seed of a period and the prize tiers.
public partial class Tournament
{
    public const int REFRESH_SCORES_TIMEOUT = 120;

    private const int SeedModulus = 0x3FFFFFFF;

    public int lastSeedValue;
    public bool debugIncrementTournamentSeed;

    /// <summary>Raised, at a read of <see cref="TournamentSeed"/>, when a new period is noticed.</summary>
    public event Action? onTournamentSeedUpdated;

    public static DateTime DATE_ANCHOR => new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private TournamentDefinition.ResetType Reset => definition?.resetType ?? TournamentDefinition.ResetType.None;

    /// <summary>Start of the period that contains the UTC time; a reset exactly at the time starts it.</summary>
    public DateTime GetStartTimeForTimeStamp(DateTime timeStamp)
    {
        var t = DateTime.SpecifyKind(timeStamp, DateTimeKind.Utc);
        if (definition is null) return DATE_ANCHOR;
        var at = new TimeSpan(definition.ResetTimeHours, definition.ResetTimeMinutes, 0);
        switch (definition.resetType)
        {
            case TournamentDefinition.ResetType.Daily:
            {
                var candidate = t.Date + at;
                return candidate > t ? candidate.AddDays(-1) : candidate;
            }
            case TournamentDefinition.ResetType.Weekly:
            {
                var candidate = t.Date.AddDays((int)definition.resetDayOfTheWeek - (int)t.DayOfWeek) + at;
                return candidate > t ? candidate.AddDays(-7) : candidate;
            }
            case TournamentDefinition.ResetType.Monthly:
            {
                var day = Math.Min(definition.ResetDayOfTheMonth, DateTime.DaysInMonth(t.Year, t.Month));
                var candidate = new DateTime(t.Year, t.Month, day, 0, 0, 0, DateTimeKind.Utc) + at;
                // AddMonths keeps the day number, reduced to the end of a shorter month.
                return candidate > t ? candidate.AddMonths(-1) : candidate;
            }
            default:
                return DATE_ANCHOR;
        }
    }

    public DateTime StartTime => GetStartTimeForTimeStamp(UtcNow);

    public DateTime EndTime
    {
        get
        {
            var start = StartTime;
            return Reset switch
            {
                TournamentDefinition.ResetType.Daily => start.AddDays(1),
                TournamentDefinition.ResetType.Weekly => start.AddDays(7),
                TournamentDefinition.ResetType.Monthly => start.AddMonths(1),
                _ => DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc),
            };
        }
    }

    public TimeSpan TimeLeft => EndTime - UtcNow;

    /// <summary>The signed seed of the period that contains the time: the start's low tick word, folded, plus the offset.</summary>
    public int GetSeedForTimeStamp(DateTime timeStamp)
    {
        var low = unchecked((int)GetStartTimeForTimeStamp(timeStamp).Ticks);
        return unchecked((definition?.seedOffset ?? 0) + low % SeedModulus);
    }

    /// <summary>The current seed, never negative; a change is announced to the subscribers first.</summary>
    public int TournamentSeed
    {
        get
        {
            var value = DebugRizivari.IsDebugBuild ? DebugSeed : GetSeedForTimeStamp(UtcNow);
            if (value != lastSeedValue && onTournamentSeedUpdated is not null)
            {
                lastSeedValue = value;
                onTournamentSeedUpdated();
            }
            return Math.Abs(value);
        }
    }

    /// <summary>The developer override of the event's seed.</summary>
    public int DebugSeed
    {
        get => Preferences.GetInt("DEBUG_" + LeaderboardKey + "_SEED", 1);
        set => Preferences.SetInt("DEBUG_" + LeaderboardKey + "_SEED", value);
    }

    public TournamentPrizeTier[] TournamentPrizeTiers => definition?.tournamentPrizeTiers ?? [];

    /// <summary>The prize of a final rank: the first tier that reaches it; 0 when none does.</summary>
    public int GetPrize(int globalRank)
    {
        foreach (var tier in TournamentPrizeTiers)
            if (tier.rank >= globalRank) return tier.prize;
        return 0;
    }

    /// <summary>The tier rank a player at the rank aims for next; -1 without tiers.</summary>
    public int GetNextTierRank(int rank)
    {
        var tiers = TournamentPrizeTiers;
        if (tiers.Length == 0) return -1;
        for (var i = tiers.Length - 1; i >= 0; i--)
            if (tiers[i].rank < rank) return tiers[i].rank;
        return tiers[0].rank;
    }

    public int GetNextTierRankForLocalPlayer()
    {
        var local = GetLocalPlayerScore();
        return GetNextTierRank(local.Valid ? local.globalRank : TournamentPrizeTier.ParticipationRank);
    }
}
