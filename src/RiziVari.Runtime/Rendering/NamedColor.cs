/*
 * Pairs a name with a colour; a default value's Name is null.
 */
namespace RiziVari.Runtime.Rendering;

public struct NamedColor
{
    public string Name;
    public Color Value;

    public NamedColor(string name, Color value)
    {
        Name = name;
        Value = value;
    }
}
