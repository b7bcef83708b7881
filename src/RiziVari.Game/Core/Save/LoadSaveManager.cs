using RiziVari.Game.Core.Logging;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Core.Save;

/// <summary>
/// The order in which the owners of save files write and read them. Saving only happens for the
/// player whose files are in memory: a save before the first load, or after the signed-in player
/// changed or logged out, would write empty stores over a player's files.
/// </summary>
public sealed class LoadSaveManager : Behaviour
{
    private static LoadSaveManager? instance;

    /// <summary>The player whose files were last loaded; none before a load and after logout.</summary>
    private static string? loadedPlayerId;

    public static bool HasLoaded { get; private set; }

    public static LoadSaveManager? Instance => instance.Exists() ? instance : null;

    public static event Action? onSaveToDisk;
    public static event Action? onLoadFromDisk;

    static LoadSaveManager()
    {
        LocalPlayer.onLoggedOut += ForgetLoadedPlayer;
        Engine.ResetHooks += () =>
        {
            instance = null;
            loadedPlayerId = null;
            HasLoaded = false;
            onSaveToDisk = onLoadFromDisk = null;
            LocalPlayer.onLoggedOut += ForgetLoadedPlayer;
        };
    }

    /// <summary>Makes sure the logout watch is attached (it is what stops saves after a logout).</summary>
    public static void Initialise()
    {
    }

    /// <summary>True while the signed-in player's files are the ones in memory.</summary>
    public static bool CanSave => HasLoaded && loadedPlayerId is not null && loadedPlayerId == LocalPlayer.GetPlayerId();

    protected override void Awake()
    {
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            SceneObject.DestroyImmediate(this);
            return;
        }
        instance = this;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveOnLeaving();
    }

    protected override void OnApplicationQuit() => SaveOnLeaving();

    private static void SaveOnLeaving()
    {
        SaveToCloudAndDisk();
        Guard("public profile sync", () => ChilliConnectPlayerDataManager.SyncPublicProfile(null, null));
    }

    /// <summary>
    /// Privacy, games, players, inventory, then <see cref="onSaveToDisk"/>. One owner failing does not
    /// stop the others. Returns true only when everything was written: false when nothing was because the
    /// player's files are not loaded, or when any owner or listener failed.
    /// </summary>
    public static bool SaveToDisk()
    {
        if (!CanSave)
        {
            var why = !HasLoaded || loadedPlayerId is null ? "the player's files are not loaded" : "the signed-in player changed since the load";
            Log.Warning("Save to disk skipped: " + why);
            LogFile.Log("Save to disk skipped: " + why);
            return false;
        }
        var saved = Guard("privacy", PrivacyManager.SaveToDisk);
        saved &= Guard("games", GamesManager.SaveToDisk);
        saved &= Guard("players", RiziVariPlayerManager.SaveToDisk);
        saved &= Guard("inventory", InventoryManager.SaveToDisk);
        saved &= Raise(onSaveToDisk, "save");
        return saved;
    }

    /// <summary>Privacy (unless already held for this player), games, players, then <see cref="onLoadFromDisk"/>.</summary>
    public static void LoadFromDisk()
    {
        HasLoaded = true;
        var playerId = LocalPlayer.GetPlayerId();
        loadedPlayerId = playerId;
        if (!PrivacyManager.IsInitialised(playerId)) Guard("privacy", PrivacyManager.LoadFromDisk);
        Guard("games", GamesManager.LoadFromDisk);
        Guard("players", RiziVariPlayerManager.LoadFromDisk);
        Raise(onLoadFromDisk, "load");
    }

    /// <summary>
    /// Writes the games file alone, off the loop's thread, when the signed-in player's files are the ones
    /// in memory (nothing otherwise, silently). The games store calls it whenever a game the file keeps
    /// changes, so a game outlives a close that runs no quit path.
    /// </summary>
    public static void SaveGamesToDisk()
    {
        if (CanSave) Guard("games", GamesManager.SaveToDiskInBackground);
    }

    public static void SaveToCloudAndDisk()
    {
        Guard("cloud sync", ChilliConnectPlayerDataManager.SyncDataWithCloud);
        SaveToDisk();
    }

    private static void ForgetLoadedPlayer() => loadedPlayerId = null;

    private static bool Guard(string what, Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"LoadSaveManager: {what} failed: {e.Message}");
            LogFile.LogError($"LoadSaveManager: {what} failed: {e.Message}");
            return false;
        }
    }

    private static bool Raise(Action? handlers, string what)
    {
        if (handlers is null) return true;
        var all = true;
        foreach (var handler in handlers.GetInvocationList())
            all &= Guard(what + " listener", (Action)handler);
        return all;
    }
}
