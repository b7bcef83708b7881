namespace RiziVari.Runtime.Rendering;

public record struct GradientKey(float Time, Color Color);
