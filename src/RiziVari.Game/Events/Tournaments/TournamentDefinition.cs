/*
 * Holds the settings of one event: its keys, reset time, prizes, text ids and templates. The reset
 * fields keep the values as entered, while the properties of the same names clamp them on each
 * read, so period calculations should use the properties. LeaderboardKey picks the key for the
 * build, and GetTournamentInstance uses it to find the live event.
 */
using RiziVari.Game.Core.Logging;

namespace RiziVari.Game.Events.Tournaments;

/// <summary>The definition asset of a timed leaderboard event.</summary>
public class TournamentDefinition : Asset
{
    public enum ResetType
    {
        None = 0,
        Daily = 1,
        Weekly = 2,
        Monthly = 3,
        AdHoc = 4,
    }

    public enum TournamentEntryType
    {
        /// <summary>A ranking that is only shown: no entry, no game.</summary>
        Passive = 0,
        Active = 1,
    }

    public string leaderboardKey = "";
    public string leaderboardDevelopmentKey = "";
    public ResetType resetType = ResetType.None;
    public int resetTimeHours;
    public int resetTimeMinutes;
    public DayOfWeek resetDayOfTheWeek = DayOfWeek.Sunday;
    public int resetDayOfTheMonth = 1;
    /// <summary>
    /// Keep the ranks ascending, since each tier starts just after the one before. By default ranks
    /// 1 to 3 earn 100, 4 to 30 earn 50, 31 to 300 earn 25 and later ones 10.
    /// </summary>
    public TournamentPrizeTier[] tournamentPrizeTiers =
    [
        new(3, 100),
        new(30, 50),
        new(300, 25),
        new(TournamentPrizeTier.ParticipationRank, 10),
    ];
    public string tournamentMenuName = "";
    /// <summary>
    /// Localisation key of the text that receives the player's formatted score as its argument.
    /// </summary>
    public string scoreStringId = "";
    public string prizeStringId = "";
    public SceneObject? bannerTemplate;
    public SceneObject? miniBannerTemplate;
    public SceneObject? totalScoresTemplate;
    public SceneObject? scrollerBackgroundTemplate;
    public SceneObject? tournamentHeaderTemplate;
    public SceneObject? tournamentEntryTemplate;
    public SceneObject? scoreGapDividerTemplate;
    /// <summary>Name of the event's picture.</summary>
    public string icon = "";
    public string prizePluralId = "";
    public string scorePluralId = "";
    public TournamentEntryType entryType = TournamentEntryType.Passive;
    public int entryFee;
    public int seedOffset;
    public string metricId = "";

    /// <summary>The backend key: the development board in debug builds.</summary>
    public string LeaderboardKey => DebugRizivari.IsDebugBuild ? leaderboardDevelopmentKey : leaderboardKey;

    /// <summary>
    /// Out-of-range hours move to the nearest end: 24 becomes 23 and -1 becomes 0.
    /// </summary>
    public int ResetTimeHours => Math.Clamp(resetTimeHours, 0, 23);

    public int ResetTimeMinutes => Math.Clamp(resetTimeMinutes, 0, 59);

    /// <summary>
    /// The upper bound fits the longest months, so 31 passes through even when the month is
    /// shorter.
    /// </summary>
    public int ResetDayOfTheMonth => Math.Clamp(resetDayOfTheMonth, 1, 31);

    /// <summary>
    /// Null when no live event has this key; if several do, the earliest registered is returned.
    /// </summary>
    public Tournament? GetTournamentInstance() => Tournament.GetTournament(this);
}
