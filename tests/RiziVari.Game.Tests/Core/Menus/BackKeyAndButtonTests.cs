/*
 * Checks which button the back key reaches when screens and popups are shown together, and what
 * menu buttons do to the screen stack. The constructor builds Home and Shop under one root, adds
 * the manager and moves to Home, so each test starts with a single screen on the stack. Buttons
 * from AddBackButton write their name to the pressed list, which tells who received the key.
 * Footer tabs and CommonButtonFunctions are tested against the same manager.
 */
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Tests.Core.Popups;

namespace RiziVari.Game.Tests.Core.Menus;

public class BackKeyAndButtonTests : PopupFixture
{
    private readonly MenuManager manager;
    private readonly Menu home, shop;
    /// <summary>
    /// Names in the order of the taps. The tests compare the whole list, so a double tap or a tap
    /// on the wrong button fails them.
    /// </summary>
    private readonly List<string> pressed = new();

    public BackKeyAndButtonTests()
    {
        var screens = new SceneObject("Screens");
        // The root is switched on only after both screens and the manager are attached, so code
        // that runs on activation finds them all.
        screens.SetActive(false);
        home = Screen("Home", screens);
        shop = Screen("Shop", screens);
        manager = screens.AddComponent<MenuManager>();
        screens.SetActive(true);
        manager.TransitionToMenu(home);
        AddBackButton(home.SceneObject, "home");
        AddBackButton(shop.SceneObject, "shop");
    }

    private static Menu Screen(string name, SceneObject parent)
    {
        var o = Child(name, parent);
        return o.AddComponent<Menu>();
    }

    private Button AddBackButton(SceneObject parent, string name)
    {
        var o = Child("Back", parent);
        // Kept off until the listener and the BackButton are both in place.
        o.SetActive(false);
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(() => pressed.Add(name));
        o.AddComponent<BackButton>();
        o.SetActive(true);
        return button;
    }

    private UniversalPopup PopupWithBack(string name)
    {
        // The copy is not shown yet; the caller decides whether to call Show.
        var p = General.Instantiate();
        AddBackButton(p.SceneObject, name);
        return p;
    }

    [Fact]
    public void Back_key_taps_the_current_screen_button_once()
    {
        PressBack();
        Assert.Equal(["home"], pressed);
    }

    [Fact]
    public void While_popups_show_only_the_topmost_reacts()
    {
        var lower = PopupWithBack("lower").Show();
        var upper = PopupWithBack("upper").Show();
        PressBack();
        Assert.Equal(["upper"], pressed);

        upper.Dismiss();
        Host.Run(1);
        PressBack();
        Assert.Equal(["upper", "lower"], pressed);
        Assert.True(lower.IsCurrentPopup());
    }

    [Fact]
    public void A_popup_still_being_built_does_not_hand_the_key_to_the_screen()
    {
        PopupWithBack("shown").Show();
        // Created but never shown, this popup must neither take the key nor let it through to
        // Home.
        PopupWithBack("hidden");
        PressBack();
        Assert.Equal(["shown"], pressed);
    }

    [Fact]
    public void Dismissing_on_back_does_not_also_reach_the_screen()
    {
        var p = General.Instantiate();
        var o = Child("Back", p.SceneObject);
        o.SetActive(false);
        o.AddComponent<Button>().OnClick.AddListener(() =>
        {
            pressed.Add("popup");
            // The popup goes away while the key press is still being handled. Home's own back
            // button must not then react to that same press, which would add home to the list.
            p.Dismiss();
        });
        o.AddComponent<BackButton>();
        o.SetActive(true);
        p.Show();
        PressBack();
        Assert.Equal(["popup"], pressed);
    }

    [Fact]
    public void Footer_tab_of_the_current_screen_is_wide_and_not_clickable()
    {
        var footer = Child("Footer", home.SceneObject);
        footer.SetActive(false);
        var tabs = new[] { "HomeButton", "ShopButton" }.Select(n =>
        {
            var o = Child(n, footer);
            o.AddComponent<LayoutElement>();
            o.AddComponent<Button>();
            return o.AddComponent<MenuFooterButton>();
        }).ToArray();
        footer.SetActive(true);

        // The test sets no target; it comes from the object's name without its Button ending, so
        // HomeButton leads to Home.
        Assert.Equal(["Home", "Shop"], tabs.Select(t => t.targetMenu));
        Assert.Equal(1, tabs[0].layout!.FlexibleWidth);
        Assert.False(tabs[0].button!.Interactable);
        Assert.Equal(0, tabs[1].layout!.FlexibleWidth);
        Assert.True(tabs[1].button!.Interactable);

        tabs[1].button!.Click();
        Assert.True(shop.IsCurrentMenu());
        // The tab replaced Home instead of stacking Shop on top of it.
        Assert.Single(manager.Stack);
    }

    [Fact]
    public void Common_actions_transition_show_popups_and_report_missing_parameters()
    {
        var o = Child("Actions", home.SceneObject);
        var actions = o.AddComponent<CommonButtonFunctions>();
        actions.TransitionToMenuPushStack("Shop");
        Assert.Equal(["Shop", "Home"], manager.Stack.Select(m => m.MenuName));
        actions.TransitionToMenuClearStack(home);
        Assert.Equal(["Home"], manager.Stack.Select(m => m.MenuName));

        // An empty name, a null menu and a null popup are logged with the object's name, Actions,
        // and do not throw.
        actions.TransitionToMenuPopStack("");
        actions.TransitionToMenuPushStack((Menu?)null);
        actions.ShowPopup(null);
        Assert.True(LoggedError("CommonButtonFunctions menu parameters is null. Actions"));
        Assert.True(LoggedError("CommonButtonFunctions popup parameters is null. Actions"));

        actions.ShowPopup(General);
        Assert.True(PopupManager.IsShowingPopup());

        // Home is the only entry at this point, so Shop is pushed to give MenuBack a screen to
        // return to.
        manager.TransitionToMenu(shop, MenuStackOptions.Push);
        actions.MenuBack();
        Assert.True(home.IsCurrentMenu());
    }

    [Fact]
    public void Buttons_run_the_named_action_and_the_back_key_reaches_it()
    {
        var open = Child("OpenShop", home.SceneObject);
        open.SetActive(false);
        var openButton = open.AddComponent<Button>();
        var openAction = open.AddComponent<CommonButtonFunctions>();
        // The action is picked by its name as text, and menuName supplies the argument.
        openAction.buttonAction = "TransitionToMenuPushStack";
        openAction.menuName = "Shop";
        open.SetActive(true);

        var back = Child("Back", shop.SceneObject);
        back.SetActive(false);
        back.AddComponent<Button>();
        back.AddComponent<BackButton>();
        // No listener is added by hand, so the press has to travel from BackButton through Button
        // to this action and on to the manager.
        back.AddComponent<CommonButtonFunctions>().buttonAction = "MenuBack";
        back.SetActive(true);

        openButton.Click();
        Assert.Equal(["Shop", "Home"], manager.Stack.Select(m => m.MenuName));
        PressBack();
        Assert.Equal(["Home"], manager.Stack.Select(m => m.MenuName));

        // The name is read when the button is clicked, so a change after activation counts.
        openAction.buttonAction = "Dance";
        openButton.Click();
        Assert.True(LoggedError("CommonButtonFunctions has no action \"Dance\". OpenShop"));
    }
}
