/*
 * Receives scrolling as a PointerEvent, the same type presses and drags carry.
 */
namespace RiziVari.Runtime.UI;

public interface IScrollHandler
{
    void OnScroll(PointerEvent e);
}
