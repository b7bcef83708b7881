/*
 * A FloatCurve point; as a struct, it is edited in the list by storing a whole key back.
 */
namespace RiziVari.Runtime.Rendering;

public struct CurveKey
{
    public float Time;
    public float Value;

    public CurveKey(float time, float value)
    {
        Time = time;
        Value = value;
    }
}
