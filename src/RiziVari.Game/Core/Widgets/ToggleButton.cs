/*
 * Holds one flag that SetToggle copies to both object lists; waking, enabling with resetOnEnable,
 * clicks and outside callers all change it through that method.
 */
namespace RiziVari.Game.Core.Widgets;

/// <summary>A two-state button that shows one set of objects when on and another when off.</summary>
public class ToggleButton : Behaviour
{
    public bool resetOnEnable;
    public bool defaultState;
    private bool toggleState;
    public SceneObject?[] toggleOnObjects = [];
    public SceneObject?[] toggleOffObjects = [];

    public bool State => toggleState;

    protected override void Awake() => SetToggle(defaultState);

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(OnClick);
    }

    protected override void OnEnable()
    {
        // Otherwise the last state survives being disabled and enabled again.
        if (resetOnEnable) SetToggle(defaultState);
    }

    public void OnClick() => SetToggle(!toggleState);

    public void SetToggle(bool newState)
    {
        toggleState = newState;
        foreach (var o in toggleOnObjects)
            if (o.Exists()) o!.SetActive(newState);
        // Runs second, so an object in both lists follows this one.
        foreach (var o in toggleOffObjects)
            if (o.Exists()) o!.SetActive(!newState);
    }
}
