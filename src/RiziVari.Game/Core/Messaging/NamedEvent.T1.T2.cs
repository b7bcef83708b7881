/*
 * Holds callbacks taking two values under each event name, where a name must be opened by
 * DefineEvent before Register accepts a callback for it.
 */
namespace RiziVari.Game.Core.Messaging;

/// <summary>Named events carrying two values; one registry per pair of value types.</summary>
public static class NamedEvent<T1, T2>
{
    private static readonly Dictionary<NamedEvents, List<Action<T1, T2>>> events = new();

    /// <summary>
    /// A reset empties the registry, so names must be defined again afterwards.
    /// </summary>
    static NamedEvent() => Engine.ResetHooks += events.Clear;

    public static bool IsDefined(NamedEvents name) => events.ContainsKey(name);

    public static void DefineEvent(NamedEvents name) => events.TryAdd(name, new());

    public static void Trigger(NamedEvents name, T1 value1, T2 value2)
    {
        if (!events.TryGetValue(name, out var list) || list.Count == 0) return;
        // The copy keeps the loop valid when a callback adds or removes listeners; one removed
        // midway is still called this round.
        foreach (var callback in list.ToArray()) callback(value1, value2);
    }

    public static void Register(NamedEvents name, Action<T1, T2> callback)
    {
        if (events.TryGetValue(name, out var list)) list.Add(callback);
        else Log.Error("NamedEvent<T1, T2> not defined: " + name);
    }

    public static void Unregister(NamedEvents name, Action<T1, T2> callback)
    {
        if (!events.TryGetValue(name, out var list)) return;
        list.Remove(callback);
        if (list.Count == 0) events.Remove(name);
    }
}
