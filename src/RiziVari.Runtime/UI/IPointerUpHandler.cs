namespace RiziVari.Runtime.UI;

/// <summary>The press that went down on this element ended (released, or taken over by a drag).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
