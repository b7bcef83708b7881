/*
 * Pairs a name with a float; a default value's Name is null.
 */
namespace RiziVari.Runtime.Rendering;

public struct NamedFloat
{
    public string Name;
    public float Value;

    public NamedFloat(string name, float value)
    {
        Name = name;
        Value = value;
    }
}
