namespace RiziVari.Runtime.Rendering;

public record struct NamedFloat(string Name, float Value);
