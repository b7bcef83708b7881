namespace RiziVari.Game.Core.Menus;

/// <summary>
/// A button that opens the named screen on top of the current one. A screen the game does not have is
/// never offered: the button hides itself instead of doing nothing.
/// </summary>
public sealed class MenuLinkButton : Behaviour
{
    public string targetMenu = "";

    private Menu? parentMenu;

    protected override void Awake()
    {
        parentMenu = GetComponentInParent<Menu>();
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(Open);
    }

    protected override void OnEnable()
    {
        // Asked without building it: the screen itself is made when the button first opens it.
        if (string.IsNullOrEmpty(targetMenu) || parentMenu?.Manager?.HasMenu(targetMenu) != true) SceneObject.SetActive(false);
    }

    /// <summary>The screen this button opens, when the game has it.</summary>
    public Menu? Target() => string.IsNullOrEmpty(targetMenu) ? null : parentMenu?.Manager?.GetMenuInstance(targetMenu);

    public void Open()
    {
        if (Target() is { } menu) menu.TransitionToMenu(MenuStackOptions.Push);
    }
}
