/*
 * Holds a list of structs beside a float array, which carries float test values.
 */
namespace RiziVari.Runtime.Tests.Serialization.Fixtures;

public class KeyframeRecord
{
    public List<PointRecord> points = new();
    public int KeyFrameType;
    public float[] gravity = [];
}
