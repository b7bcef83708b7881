using RiziVari.Game.Core.Popups;

namespace RiziVari.Game.Core.Menus;

/// <summary>
/// Lets the device back key tap this button: while a popup shows, only a button of the topmost popup
/// reacts; otherwise only a button of the current screen.
/// </summary>
public class BackButton : Behaviour
{
    private Button? button;
    private Menu? parentMenu;
    private Popup? parentPopup;
    private int lastBackEvent = -1;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        parentMenu = SceneObject.GetComponentInParent<Menu>(includeInactive: true);
        parentPopup = SceneObject.GetComponentInParent<Popup>(includeInactive: true);
    }

    protected override void Frame()
    {
        if (!IsActive() || lastBackEvent == Time.FrameCount || button is null || !Input.BackPressed) return;
        lastBackEvent = Time.FrameCount;
        button.Click();
    }

    private bool IsActive() => PopupManager.IsShowingPopup()
        ? parentPopup.Exists() && parentPopup!.IsCurrentPopup()
        : parentMenu.Exists() && parentMenu!.IsCurrentMenu();
}
