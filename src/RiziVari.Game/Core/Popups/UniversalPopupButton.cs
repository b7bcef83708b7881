namespace RiziVari.Game.Core.Popups;

/// <summary>An option button of a universal popup: its label and the actions a tap runs, in the order added.</summary>
public class UniversalPopupButton : Behaviour
{
    public Label? text;

    /// <summary>Run in the order added when the button is tapped.</summary>
    #pragma warning disable IDE1006 // the name its callers, records and content use
    public List<Action> onClick { get; } = new();
    #pragma warning restore IDE1006

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        if (onClick.Count == 0)
        {
            Log.Error("No onClick action set for button option: " + (text?.Text ?? ""), this);
            return;
        }
        foreach (var action in onClick.ToArray()) action();
    }
}
