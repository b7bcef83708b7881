/*
 * Lets an element react when a press lands, before it becomes a click or drag.
 */
namespace RiziVari.Runtime.UI;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
