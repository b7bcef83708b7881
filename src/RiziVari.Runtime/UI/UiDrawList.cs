namespace RiziVari.Runtime.UI;

/// <summary>The frame's UI primitives in drawing order (back to front).</summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> commands = new();

    public IReadOnlyList<UiDrawCommand> Commands => commands;

    public int Count => commands.Count;

    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }

    internal void Clear() => commands.Clear();

    internal void Add(in UiDrawCommand c) => commands.Add(c);
}
