using RiziVari.Game.Core.Popups;

namespace RiziVari.Game.Screens.Account;

/// <summary>An account screen button that opens a fresh copy of its popup.</summary>
public class AccountPopupButton : Behaviour
{
    public Popup? popupTemplate;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(Open);
    }

    public void Open()
    {
        if (popupTemplate.Exists()) popupTemplate!.InstantiatePopup().Show();
    }
}
