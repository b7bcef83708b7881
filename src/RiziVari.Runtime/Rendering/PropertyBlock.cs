namespace RiziVari.Runtime.Rendering;

/// <summary>
/// Per-renderer overrides of material properties by name. A renderer keeps its own copy: read it
/// with <see cref="Renderer.GetPropertyBlock"/>, change it, and hand it back with <see cref="Renderer.SetPropertyBlock"/>.
/// </summary>
public sealed class PropertyBlock
{
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, float> floats = new();

    public bool IsEmpty => colors.Count == 0 && floats.Count == 0;

    public void SetColor(string property, Color value) => colors[property] = value;

    public void SetFloat(string property, float value) => floats[property] = value;

    public bool TryGetColor(string property, out Color value) => colors.TryGetValue(property, out value);

    public bool TryGetFloat(string property, out float value) => floats.TryGetValue(property, out value);

    /// <summary>The override, or white when there is none.</summary>
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;

    public float GetFloat(string property) => floats.TryGetValue(property, out var f) ? f : 0;

    public void Clear()
    {
        colors.Clear();
        floats.Clear();
    }

    internal void CopyTo(PropertyBlock other)
    {
        if (ReferenceEquals(this, other)) return;
        other.Clear();
        foreach (var (k, v) in colors) other.colors[k] = v;
        foreach (var (k, v) in floats) other.floats[k] = v;
    }
}
