namespace RiziVari.Runtime.UI;

/// <summary>Runs its click listeners, in the order added, when tapped while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEvent e) => Click();

    /// <summary>Does what a tap does: the listeners run when the button is interactable and active.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }
}
