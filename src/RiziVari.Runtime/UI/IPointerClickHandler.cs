namespace RiziVari.Runtime.UI;

/// <summary>Pressed and released on the same element without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
