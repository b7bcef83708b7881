using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Save;

namespace RiziVari.Game.Events.Tournaments;

// The event's per-player file: the last accepted post and a post still to be sent.
public partial class Tournament
{
    public string GetFileName() => SaveFileSystem.GetPlayerSpecificFileName("Tournament" + NameKey + ".json");

    /// <summary>Writes both records, or deletes the file when neither holds anything.</summary>
    public void SaveToDisk()
    {
        if (!successfulScorePostData.IsValid && !retryPostScoreRequestData.IsValid)
        {
            SaveFileSystem.DeleteFile(GetFileName());
            return;
        }
        var data = new TournamentSaveData
        {
            successfulScorePostData = successfulScorePostData,
            retryPostScoreRequestData = retryPostScoreRequestData,
        };
        SaveFileSystem.SaveFile(GetFileName(), JsonFieldSerializer.Serialize(data));
    }

    /// <summary>Loads are per player: what another player left in memory never carries over.</summary>
    public void LoadFromDisk()
    {
        successfulScorePostData = new();
        retryPostScoreRequestData = new();
        var result = SaveFileSystem.TryReadJson<TournamentSaveData>(GetFileName(), out var data);
        if (result == ReadResult.Unreadable)
        {
            LogFile.LogError("Could not load tournament data: " + NameKey);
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
        SaveFileSystem.DeleteFile(GetFileName());
    }
}
