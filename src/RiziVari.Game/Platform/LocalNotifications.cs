using System.Text.Json;
using System.Text.Json.Serialization;

namespace RiziVari.Game.Platform;

/// <summary>
/// The device's local notifications: a schedule by id kept in the data folder, so it outlives the game. One
/// that falls due while the game runs is handed to <see cref="onNotificationReceived"/> (the game shows a
/// banner); one that fell due while the game was closed waits in the tray until the app clears it. When the
/// player does not allow notifications in the app's settings, none is shown and none reaches the tray.
/// </summary>
public static partial class LocalNotifications
{
    public const string FileName = "LocalNotifications.json";

    private sealed class Store
    {
        public bool allowed = true;
        public List<LocalNotificationChannel> channels = new();
        public List<LocalNotification> notifications = new();
    }

    private static Store? store;
    private static string? storeRoot;
    private static Task<(Store? Store, string? Error)>? readAhead;
    private static string? readAheadPath;

    /// <summary>The device's local time; tests pin it.</summary>
    public static Func<DateTime> LocalNow = () => DateTime.Now;

    /// <summary>A notification that fell due while the game runs.</summary>
    public static event Action<LocalNotification>? onNotificationReceived;

    static LocalNotifications() => Engine.ResetHooks += () =>
    {
        store = null;
        storeRoot = null;
        readAhead = null;
        LocalNow = () => DateTime.Now;
        onNotificationReceived = null;
    };

    private static string FilePath => Path.Combine(AppData.Root, FileName);

    // Generated rather than reflected: the schedule is read at every start, where the reflection
    // serializer's first use costs tens of milliseconds.
    [JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true)]
    [JsonSerializable(typeof(Store))]
    private sealed partial class StoreJson : JsonSerializerContext;

    private static Store Data
    {
        get
        {
            if (store is not null && storeRoot == AppData.Root) return store;
            storeRoot = AppData.Root;
            var ahead = Interlocked.Exchange(ref readAhead, null);
            var (read, error) = ahead is not null && readAheadPath == FilePath ? ahead.GetAwaiter().GetResult() : Read(FilePath);
            if (error is not null) Log.Error("LocalNotifications: the schedule could not be read and starts empty: " + error);
            store = read ?? new Store();
            // What fell due while the game was closed went to the tray.
            var now = LocalNow();
            foreach (var n in store.notifications)
                if (!n.delivered && n.fireTime <= now) n.delivered = true;
            store.notifications.RemoveAll(n => n.delivered && !store.allowed);
            return store;
        }
    }

    /// <summary>
    /// Starts reading the schedule on another thread, so that its first use at start (the serializer's
    /// first run among it) overlaps the first scene's build; that use takes what was read, or its error.
    /// </summary>
    public static void ReadAhead()
    {
        var path = FilePath;
        readAheadPath = path;
        readAhead = Task.Run(() => Read(path));
    }

    private static (Store? Store, string? Error) Read(string path)
    {
        try
        {
            return (File.Exists(path) ? JsonSerializer.Deserialize(File.ReadAllText(path), StoreJson.Default.Store) : null, null);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
    }

    private static void Save()
    {
        try
        {
            Directory.CreateDirectory(AppData.Root);
            var temp = FilePath + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(Data, StoreJson.Default.Store));
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The service reports nothing to the app; the schedule stays in memory for this run.
            Log.Error("LocalNotifications: the schedule could not be written: " + e.Message);
        }
    }

    /// <summary>Whether the player lets the app show notifications (the app's notification settings).</summary>
    public static bool Allowed
    {
        get => Data.allowed;
        set
        {
            Data.allowed = value;
            if (!value) Data.notifications.RemoveAll(n => n.delivered);
            Save();
        }
    }

    public static IReadOnlyList<LocalNotificationChannel> Channels => Data.channels;

    public static void RegisterChannel(string id, string name, string description, int importance)
    {
        Data.channels.RemoveAll(c => c.id == id);
        Data.channels.Add(new LocalNotificationChannel { id = id, name = name, description = description, importance = importance });
        Save();
    }

    /// <summary>Schedules the notification; one with the same id, scheduled or shown, is replaced.</summary>
    public static void Send(LocalNotification notification)
    {
        Data.notifications.RemoveAll(n => n.id == notification.id);
        notification.delivered = false;
        Data.notifications.Add(notification);
        Save();
    }

    public static LocalNotificationStatus CheckStatus(int id) =>
        Data.notifications.FirstOrDefault(n => n.id == id) is { } n
            ? n.delivered ? LocalNotificationStatus.Delivered : LocalNotificationStatus.Scheduled
            : LocalNotificationStatus.Unknown;

    public static void Cancel(int id)
    {
        if (Data.notifications.RemoveAll(n => n.id == id) > 0) Save();
    }

    /// <summary>Empties the tray; scheduled ones stay.</summary>
    public static void CancelAllDisplayed()
    {
        if (Data.notifications.RemoveAll(n => n.delivered) > 0) Save();
    }

    public static void CancelAll()
    {
        Data.notifications.Clear();
        Save();
    }

    public static IReadOnlyList<LocalNotification> Scheduled => Data.notifications.Where(n => !n.delivered).ToList();

    public static IReadOnlyList<LocalNotification> Delivered => Data.notifications.Where(n => n.delivered).ToList();

    /// <summary>Hands over, in fire order, each notification that fell due since the last look.</summary>
    public static void Update()
    {
        var now = LocalNow();
        // Looked at every frame: nothing is allocated unless one fell due.
        if (!AnyDue(now)) return;
        var due = Due(now);
        foreach (var n in due)
        {
            if (Data.allowed) n.delivered = true;
            else Data.notifications.Remove(n);
        }
        Save();
        if (!Data.allowed) return;
        foreach (var n in due) onNotificationReceived?.Invoke(n);
    }

    // Apart from Update, whose frames would otherwise each allocate this query's closure.
    private static List<LocalNotification> Due(DateTime now) =>
        Data.notifications.Where(n => !n.delivered && n.fireTime <= now).OrderBy(n => n.fireTime).ToList();

    private static bool AnyDue(DateTime now)
    {
        foreach (var n in Data.notifications)
            if (!n.delivered && n.fireTime <= now) return true;
        return false;
    }
}
