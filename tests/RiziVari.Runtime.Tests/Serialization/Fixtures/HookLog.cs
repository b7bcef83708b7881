namespace RiziVari.Runtime.Tests.Serialization.Fixtures;

/// <summary>Order in which after-load hooks ran; cleared by each test that reads it.</summary>
public static class HookLog
{
    public static List<string> Entries { get; } = new();

    public static void Add(string entry) => Entries.Add(entry);

    public static void Reset() => Entries.Clear();
}
