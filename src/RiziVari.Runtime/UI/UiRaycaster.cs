namespace RiziVari.Runtime.UI;

/// <summary>Lets the elements of the canvas on this object receive touches.</summary>
public sealed class UiRaycaster : Behaviour
{
}
