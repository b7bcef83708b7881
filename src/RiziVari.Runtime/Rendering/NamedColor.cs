namespace RiziVari.Runtime.Rendering;

public record struct NamedColor(string Name, Color Value);
