using System.Numerics;

namespace RiziVari.Runtime.Animation;

/// <summary>A value at a time in seconds; three-part properties use x, y and z.</summary>
public record struct AnimationKey(float Time, Vector4 Value);
