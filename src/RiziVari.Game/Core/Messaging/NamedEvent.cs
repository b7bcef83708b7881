namespace RiziVari.Game.Core.Messaging;

/// <summary>
/// Events addressed by name. A name must be defined before listeners can register; the last
/// listener to leave undefines the name again.
/// </summary>
public static class NamedEvent
{
    private static readonly Dictionary<NamedEvents, List<Action<NamedEvents>>> events = new();

    static NamedEvent() => Engine.ResetHooks += events.Clear;

    public static bool IsDefined(NamedEvents name) => events.ContainsKey(name);

    /// <summary>Defines the name with no listeners; a name already defined keeps its listeners.</summary>
    public static void DefineEvent(NamedEvents name) => events.TryAdd(name, new());

    public static void Trigger(NamedEvents name)
    {
        if (!events.TryGetValue(name, out var list) || list.Count == 0) return;
        // A snapshot, so a listener may unregister itself while being called.
        foreach (var callback in list.ToArray()) callback(name);
    }

    public static void Register(NamedEvents name, Action<NamedEvents> callback)
    {
        if (events.TryGetValue(name, out var list)) list.Add(callback);
        else Log.Error("NamedEvent not defined: " + name);
    }

    public static void Unregister(NamedEvents name, Action<NamedEvents> callback)
    {
        if (!events.TryGetValue(name, out var list)) return;
        list.Remove(callback);
        if (list.Count == 0) events.Remove(name);
    }
}
