using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.PlayerData;

namespace RiziVari.Game.Online.Session;

public static partial class ChilliConnectPlayerDataManager
{
    /// <summary>
    /// One write-locked document and its owner's four operations. The owner binds them; until then the
    /// document is loaded and reset but never written.
    /// </summary>
    public sealed class CloudDataSyncer
    {
        public const string InitialWriteLock = "1";

        public Func<string>? toJson;
        public Action<string>? fromJson;
        public Action<string>? mergeFromJson;
        public Action? onReset;

        public readonly string cloudKey;

        /// <summary>The text last known to be on the server.</summary>
        public string cloudDataJson = "";

        /// <summary>At a write conflict, the text both sides last agreed on, so a merge can tell removals from additions.</summary>
        public string mergeBaseJson = "";

        /// <summary>The lock the next write presents.</summary>
        public string writeLock = InitialWriteLock;

        public CloudDataSyncer(string cloudKey) => this.cloudKey = cloudKey;

        /// <summary>The document's owner: its writer, loader, merger of the server's copy, and reset.</summary>
        public void Bind(Func<string> toJson, Action<string> fromJson, Action<string> mergeFromJson, Action onReset)
        {
            this.toJson = toJson;
            this.fromJson = fromJson;
            this.mergeFromJson = mergeFromJson;
            this.onReset = onReset;
        }

        internal void Unbind()
        {
            toJson = null;
            fromJson = null;
            mergeFromJson = null;
            onReset = null;
            cloudDataJson = "";
            mergeBaseJson = "";
            writeLock = InitialWriteLock;
        }

        public void FromData(PlayerDataItem entry)
        {
            cloudDataJson = entry.Value ?? "";
            writeLock = entry.WriteLock ?? InitialWriteLock;
            fromJson?.Invoke(cloudDataJson);
        }

        public void Reset()
        {
            onReset?.Invoke();
            cloudDataJson = "";
            mergeBaseJson = "";
            writeLock = InitialWriteLock;
        }

        /// <summary>
        /// Writes the owner's document when it differs from the server's. A write-lock conflict takes the
        /// server's copy and lock and merges the copy into the owner, so the next sync writes the merge.
        /// </summary>
        public void SyncData()
        {
            if (!ChilliConnectManager.IsLoggedIn() || ChilliConnectManager.ChilliConnect is not { } client || toJson is null) return;
            var json = toJson();
            if (json == cloudDataJson) return;
            client.CloudData.SetPlayerData(new SetPlayerDataRequest(cloudKey, json, writeLock), (_, response) =>
            {
                writeLock = response.WriteLock;
                cloudDataJson = json;
            }, (_, error) =>
            {
                if (error.ErrorCode == ErrorCodes.WriteLockConflict && TryReadExisting(error, out var existingLock, out var existingValue))
                {
                    writeLock = existingLock;
                    mergeBaseJson = cloudDataJson;
                    cloudDataJson = existingValue;
                    mergeFromJson?.Invoke(cloudDataJson);
                    return;
                }
                ChilliConnectManager.LogError("Error syncing cloud data: " + cloudKey + " " + error.ErrorDescription);
            });
        }

        private static bool TryReadExisting(BackendError error, out string existingLock, out string existingValue)
        {
            existingLock = existingValue = "";
            if (error.ErrorData?.TryGetValue("Existing", out var existing) != true) return false;
            switch (existing)
            {
                case IReadOnlyDictionary<string, string> strings:
                    existingLock = strings.GetValueOrDefault("WriteLock") ?? "";
                    existingValue = strings.GetValueOrDefault("Value") ?? "";
                    return existingLock.Length > 0;
                case IReadOnlyDictionary<string, object> objects:
                    existingLock = objects.GetValueOrDefault("WriteLock")?.ToString() ?? "";
                    existingValue = objects.GetValueOrDefault("Value")?.ToString() ?? "";
                    return existingLock.Length > 0;
                case System.Text.Json.JsonElement { ValueKind: System.Text.Json.JsonValueKind.Object } element:
                    existingLock = element.TryGetProperty("WriteLock", out var l) ? l.ToString() : "";
                    existingValue = element.TryGetProperty("Value", out var v) ? v.ToString() : "";
                    return existingLock.Length > 0;
                default:
                    return false;
            }
        }
    }
}
