namespace RiziVari.Runtime.UI;

/// <summary>Receives a press that moved past the drag threshold; the press then never clicks.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}
