namespace RiziVari.Game.Core.Popups;

/// <summary>A close button: dismisses its popup (the nearest one above it unless set).</summary>
public class DismissButton : Behaviour
{
    public Popup? popup;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        if (!popup.Exists()) popup = SceneObject.GetComponentInParent<Popup>(includeInactive: true);
        popup?.Dismiss();
    }
}
