namespace RiziVari.Runtime.UI;

/// <summary>
/// Base of the controls: an interactable flag and the tint of its target graphic for the normal,
/// pressed and disabled looks.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] private bool interactable = true;
    [SerializeField] private Graphic? targetGraphic;
    [SerializeField] private Color normalColor = Color.White;
    [SerializeField] private Color pressedColor = new(0.82f, 0.82f, 0.82f);
    [SerializeField] private Color disabledColor = new(0.62f, 0.62f, 0.62f, 0.6f);

    private bool pressed;

    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>The graphic that shows the state; the graphic on the same object when none is set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ??= GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    public Color NormalColor { get => normalColor; set => normalColor = value; }

    public Color PressedColor { get => pressedColor; set => pressedColor = value; }

    public Color DisabledColor { get => disabledColor; set => disabledColor = value; }

    public bool IsPressed => pressed;

    /// <summary>Interactable and on an active object.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (IsInteractable) pressed = true;
    }

    public virtual void OnPointerUp(PointerEvent e) => pressed = false;

    /// <summary>Called by the UI system every frame to show the state on the target graphic.</summary>
    internal void ApplyStateTint()
    {
        if (TargetGraphic is not { } g || !g.IsAlive) return;
        g.stateTint = !interactable ? disabledColor : pressed ? pressedColor : normalColor;
    }

    /// <summary>The element was selected or lost the selection.</summary>
    internal virtual void SelectionChanged(bool selected)
    {
    }

    protected override void OnEnable() => UiSystem.Track(this);

    protected override void OnDisable()
    {
        pressed = false;
        UiSystem.Untrack(this);
    }
}
