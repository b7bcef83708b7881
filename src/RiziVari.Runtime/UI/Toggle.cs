/*
 * Holds an on/off value and mirrors it to a check graphic. Clicks go through IsOn, which notifies
 * listeners only on a real change, while Start and a newly assigned graphic just refresh the
 * display.
 */
namespace RiziVari.Runtime.UI;

/// <summary>An on/off control; the check graphic is shown while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool isOn;
    [SerializeField] private Graphic? graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark, enabled exactly while the toggle is on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowState();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>
    /// Updates the check graphic but raises no event, so code can set the state without triggering
    /// its own listeners.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowState();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) IsOn = !isOn;
    }

    protected override void Start() => ShowState();

    private void ShowState()
    {
        if (graphic.Exists()) graphic!.Enabled = isOn;
    }
}
