using RiziVari.Game.Core;
using RiziVari.Runtime;
using RiziVari.Runtime.Serialization;
using RiziVari.Runtime.Storage;

namespace RiziVari.Game.Events;

/// <summary>
/// One timed leaderboard event. So far it keeps its per-player file in step with the save order;
/// scores, entry and the leaderboard arrive with the tournaments work.
/// </summary>
public partial class Tournament : Behaviour
{
    private static readonly Dictionary<string, Tournament> live = new();

    static Tournament() => Engine.ResetHooks += live.Clear;

    public TournamentDefinition? definition;

    public SuccessfulScorePostSaveData successfulScorePostData = new();
    public RetryPostScoreRequestData retryPostScoreRequestData = new();

    /// <summary>The signed-in player's cached entry in this event.</summary>
    internal TournamentScore LocalPlayerScore { get; set; }

    /// <summary>The event's leaderboard key: the development key in debug builds.</summary>
    public string LeaderboardKey => KeyOf(definition);

    private string FileName => SaveFileSystem.GetPlayerSpecificFileName("Tournament" + LeaderboardKey + ".json");

    /// <summary>The developer override of the event's seed.</summary>
    public int DebugSeed
    {
        get => Preferences.GetInt("DEBUG_" + LeaderboardKey + "_SEED", 1);
        set => Preferences.SetInt("DEBUG_" + LeaderboardKey + "_SEED", value);
    }

    public static Tournament? GetTournament(string key) => live.TryGetValue(key, out var t) && t.Exists() ? t : null;

    public static Tournament? GetTournament(TournamentDefinition definition) => GetTournament(KeyOf(definition));

    private static string KeyOf(TournamentDefinition? definition)
    {
        if (definition is null) return "";
        return DebugRizivari.IsDebugBuild && !string.IsNullOrEmpty(definition.developmentLeaderboardKey)
            ? definition.developmentLeaderboardKey
            : definition.leaderboardKey;
    }

    protected override void Awake()
    {
        if (LeaderboardKey.Length > 0) live[LeaderboardKey] = this;
        LoadSaveManager.onSaveToDisk += SaveToDisk;
        LoadSaveManager.onLoadFromDisk += LoadFromDisk;
        if (LoadSaveManager.HasLoaded) LoadFromDisk();
    }

    protected override void OnDestroy()
    {
        LoadSaveManager.onSaveToDisk -= SaveToDisk;
        LoadSaveManager.onLoadFromDisk -= LoadFromDisk;
        if (live.TryGetValue(LeaderboardKey, out var t) && t == this) live.Remove(LeaderboardKey);
    }

    public TournamentScore GetLocalPlayerScore() => LocalPlayerScore;

    public virtual bool ShouldShowInterstital() => false;

    /// <summary>Refreshes the cached leaderboard; the leaderboard requests arrive with the tournaments work.</summary>
    public void UpdateScores(bool forceRefresh)
    {
    }

    /// <summary>Posts a finished game's score; nothing while signed out. Posting arrives with the tournaments work.</summary>
    public void PostTournamentScore(int score, int seed)
    {
    }

    /// <summary>Writes both records, or deletes the file when neither holds anything.</summary>
    public void SaveToDisk()
    {
        if (!successfulScorePostData.IsValid && !retryPostScoreRequestData.IsValid)
        {
            SaveFileSystem.DeleteFile(FileName);
            return;
        }
        var data = new TournamentSaveData
        {
            successfulScorePostData = successfulScorePostData,
            retryPostScoreRequestData = retryPostScoreRequestData,
        };
        SaveFileSystem.SaveFile(FileName, JsonFieldSerializer.Serialize(data));
    }

    public void LoadFromDisk()
    {
        successfulScorePostData = new();
        retryPostScoreRequestData = new();
        var result = SaveFileSystem.TryReadJson<TournamentSaveData>(FileName, out var data);
        if (result == ReadResult.Unreadable)
        {
            LogFile.LogError("Could not load tournament data: " + LeaderboardKey);
            return;
        }
        if (data is null) return;
        successfulScorePostData = data.successfulScorePostData ?? new();
        retryPostScoreRequestData = data.retryPostScoreRequestData ?? new();
    }

    public void ClearSavedData()
    {
        successfulScorePostData = new();
        retryPostScoreRequestData = new();
        SaveFileSystem.DeleteFile(FileName);
    }
}
