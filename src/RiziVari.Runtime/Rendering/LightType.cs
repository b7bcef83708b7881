/*
 * Selects how a Light shines; zero makes Directional the type of a Light left unset.
 */
namespace RiziVari.Runtime.Rendering;

public enum LightType
{
    Directional = 0,
    Point = 1,
}
