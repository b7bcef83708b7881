namespace RiziVari.Game.Core.Popups;

/// <summary>A help button: a general popup with its heading (when set), its message and the dismiss button.</summary>
public class HelpPopupHelper : Behaviour
{
    public string heading = "";
    public string message = "";

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(ShowHelpPopup);
    }

    public void ShowHelpPopup()
    {
        var template = UniversalPopupHelper.UniversalPopup;
        if (!template.Exists())
        {
            Log.Error("HelpPopupHelper: no general popup template.", this);
            return;
        }
        var popup = template!.Instantiate().SetMessage(message);
        if (!string.IsNullOrEmpty(heading)) popup.SetHeading(heading);
        popup.ShowDismissButton().Show();
    }
}
