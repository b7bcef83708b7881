/*
 * Alignment choices for TextLabel3D, which starts at Center, not the zero value Left.
 */
namespace RiziVari.Runtime.Rendering;

public enum TextAlign3D
{
    Left = 0,
    Center = 1,
    Right = 2,
}
