using RiziVari.Game.Core.Save;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Events.Tournaments;

/// <summary>
/// One timed leaderboard event: its period calendar and seed (Tournament.Schedule.cs), its cached
/// leaderboard (Tournament.Scores.cs), posting and results (Tournament.Posting.cs), entry
/// (Tournament.Entry.cs) and the texts it offers (Tournament.Texts.cs).
/// </summary>
public partial class Tournament : Behaviour
{
    private static readonly List<Tournament> tournaments = new();

    /// <summary>The clock of every period and refresh; tests move it.</summary>
    internal static Func<DateTime> utcNow = () => DateTime.UtcNow;

    static Tournament() => Engine.ResetHooks += () =>
    {
        tournaments.Clear();
        utcNow = () => DateTime.UtcNow;
    };

    public TournamentDefinition? definition;
    public Tournament[] triggerRefreshTournaments = [];

    public static DateTime UtcNow => DateTime.SpecifyKind(utcNow(), DateTimeKind.Utc);

    /// <summary>The event's backend key: the development key in debug builds.</summary>
    public string LeaderboardKey => definition?.LeaderboardKey ?? "";

    /// <summary>The key that names the event's texts and file in every build.</summary>
    public string NameKey => definition?.leaderboardKey ?? "";

    public static IReadOnlyList<Tournament> GetTournaments() => tournaments;

    public static Tournament? GetTournament(string key) =>
        tournaments.FirstOrDefault(t => t.Exists() && string.Equals(t.LeaderboardKey, key, StringComparison.Ordinal));

    public static Tournament? GetTournament(TournamentDefinition? definition) => definition is null ? null : GetTournament(definition.LeaderboardKey);

    protected override void Awake()
    {
        tournaments.Add(this);
        LocalPlayer.onLoggedIn += OnLoggedIn;
        if (LocalPlayer.IsLoggedIn())
        {
            refreshingTopScores = refreshingRivalScores = false;
            ResetLeaderboard();
            UpdateScores(true);
        }
        LoadSaveManager.onSaveToDisk += SaveToDisk;
        LoadSaveManager.onLoadFromDisk += LoadFromDisk;
        if (LoadSaveManager.HasLoaded) LoadFromDisk();
        RegisterTexts();
        onTournamentSeedUpdated += FinishEvent;
        foreach (var other in triggerRefreshTournaments)
            if (other.Exists()) other.onTournamentSeedUpdated += ForceUpdateScores;
    }

    protected override void Frame()
    {
        if (!debugIncrementTournamentSeed) return;
        debugIncrementTournamentSeed = false;
        DebugSeed += 1;
    }

    protected override void OnDestroy()
    {
        tournaments.Remove(this);
        LocalPlayer.onLoggedIn -= OnLoggedIn;
        LoadSaveManager.onSaveToDisk -= SaveToDisk;
        LoadSaveManager.onLoadFromDisk -= LoadFromDisk;
        onTournamentSeedUpdated -= FinishEvent;
        foreach (var other in triggerRefreshTournaments)
            if (other is not null) other.onTournamentSeedUpdated -= ForceUpdateScores;
        DeregisterTexts();
    }

    private void OnLoggedIn()
    {
        refreshingTopScores = refreshingRivalScores = false;
        ResetLeaderboard();
        UpdateScores(true);
    }

    /// <summary>Closes the cached period: empties it and reloads the new one.</summary>
    public void FinishEvent()
    {
        ResetLeaderboard();
        UpdateScores(true);
    }

    public void ForceUpdateScores() => UpdateScores(true);
}
