namespace RiziVari.Game.Core.Menus;

/// <summary>A footer tab: an object named ShopButton opens the screen named Shop; the current screen's tab is wide and not clickable.</summary>
public class MenuFooterButton : Behaviour
{
    public Button? button;
    public LayoutElement? layout;
    public Menu? menu;
    public string targetMenu = "";

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        layout ??= GetComponent<LayoutElement>();
        if (!menu.Exists()) menu = SceneObject.GetComponentInParent<Menu>(includeInactive: true);
        targetMenu = SceneObject.Name.Replace("Button", "", StringComparison.Ordinal);
        button?.OnClick.AddListener(OnPressed);
    }

    protected override void OnEnable()
    {
        var current = menu?.Manager?.IsCurrentMenu(targetMenu) ?? false;
        if (layout is not null) layout.FlexibleWidth = current ? 1 : 0;
        if (button is not null) button.Interactable = !current;
    }

    public void OnPressed()
    {
        if (menu?.Manager is { } manager) manager.TransitionToMenu(manager.GetMenuInstance(targetMenu), MenuStackOptions.Pop);
    }
}
