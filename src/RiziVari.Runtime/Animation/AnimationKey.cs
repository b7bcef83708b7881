using System.Numerics;

namespace RiziVari.Runtime.Animation;

/// <summary>A value at a time in seconds; three-part properties use x, y and z.</summary>
public struct AnimationKey
{
    public float Time;
    public Vector4 Value;

    public AnimationKey(float time, Vector4 value)
    {
        Time = time;
        Value = value;
    }
}
