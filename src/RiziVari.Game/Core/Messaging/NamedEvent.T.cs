/*
 * Keeps a list of callbacks per event name: DefineEvent opens the list, Register adds to it, and
 * Trigger passes the value to each callback in the order registered.
 */
namespace RiziVari.Game.Core.Messaging;

/// <summary>Named events carrying one value; one registry per value type.</summary>
public static class NamedEvent<T>
{
    private static readonly Dictionary<NamedEvents, List<Action<T>>> events = new();

    static NamedEvent() => Engine.ResetHooks += events.Clear;

    public static bool IsDefined(NamedEvents name) => events.ContainsKey(name);

    public static void DefineEvent(NamedEvents name) => events.TryAdd(name, new());

    public static void Trigger(NamedEvents name, T value)
    {
        if (!events.TryGetValue(name, out var list) || list.Count == 0) return;
        // Looping over a copy lets a callback register or unregister during the call; the change
        // counts from the next Trigger.
        foreach (var callback in list.ToArray()) callback(value);
    }

    public static void Register(NamedEvents name, Action<T> callback)
    {
        if (events.TryGetValue(name, out var list)) list.Add(callback);
        else Log.Error("NamedEvent<T> not defined: " + name);
    }

    public static void Unregister(NamedEvents name, Action<T> callback)
    {
        if (!events.TryGetValue(name, out var list)) return;
        list.Remove(callback);
        // Undefines the name, so Register logs an error until DefineEvent runs again.
        if (list.Count == 0) events.Remove(name);
    }
}
