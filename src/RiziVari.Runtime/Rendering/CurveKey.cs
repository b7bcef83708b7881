namespace RiziVari.Runtime.Rendering;

public record struct CurveKey(float Time, float Value);
