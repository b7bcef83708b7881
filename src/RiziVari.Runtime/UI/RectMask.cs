namespace RiziVari.Runtime.UI;

/// <summary>Clips the drawing and the touches of everything below this object to its rectangle.</summary>
public sealed class RectMask : Behaviour
{
}
