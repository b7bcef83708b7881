using RiziVari.Game.Online.Notifications;

namespace RiziVari.Game.Online.Menus;

/// <summary>The button that asks to switch notifications on: the permission first, afterwards the app's notification settings.</summary>
public sealed class PushToggleButton : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(PushNotificationsManager.TogglePush);
    }
}
