/*
 * Turns a button click into a navigation or popup action picked by a string. Awake hooks the click
 * to RunButtonAction, which switches on buttonAction and calls the matching method. Transitions to
 * a given screen funnel into the private Transition overloads, which hand over to the target
 * screen itself or to the manager of the enclosing screen. The public methods can also be called
 * directly with their own arguments, bypassing the action name.
 */
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Economy.Store;
using RiziVari.Game.Economy.Support;
using RiziVari.Game.Online.Friends;

namespace RiziVari.Game.Core.Menus;

/// <summary>
/// Ready actions for buttons: back, screen transitions and popups. Content has no stored click
/// bindings, so a button on the same object runs the action named in <see cref="buttonAction"/>
/// with the parameters beside it.
/// </summary>
public class CommonButtonFunctions : Behaviour
{
    /// <summary>
    /// Must equal one of the method names in RunButtonAction exactly, case included, so renaming
    /// such a method changes the string expected here. If empty when Awake runs, the click stays
    /// unhooked.
    /// </summary>
    public string buttonAction = "";
    /// <summary>
    /// Wins over menuName when both are set.
    /// </summary>
    public Menu? menu;
    public string menuName = "";
    public Popup? popup;
    private Menu? parentMenu;

    protected override void Awake()
    {
        parentMenu = SceneObject.GetComponentInParent<Menu>(includeInactive: true);
        if (!string.IsNullOrEmpty(buttonAction) && GetComponent<Button>() is { } button) button.OnClick.AddListener(RunButtonAction);
    }

    public void RunButtonAction()
    {
        switch (buttonAction)
        {
            case nameof(MenuBack): MenuBack(); break;
            // The stack actions take their target from the fields: with A, B on the stack and C as
            // target, Pop gives A, C, Push gives A, B, C, and Clear gives C alone.
            case nameof(TransitionToMenuPopStack): Transition(MenuStackOptions.Pop); break;
            case nameof(TransitionToMenuPushStack): Transition(MenuStackOptions.Push); break;
            case nameof(TransitionToMenuClearStack): Transition(MenuStackOptions.Clear); break;
            case nameof(ShowPopup): ShowPopup(popup); break;
            case nameof(ShowCoinShopPopup): ShowCoinShopPopup(); break;
            case nameof(ComposeSupportEmail): ComposeSupportEmail(); break;
            case nameof(ShareFriendLink): ShareFriendLink(); break;
            default: Log.Error("CommonButtonFunctions has no action \"" + buttonAction + "\". " + SceneObject.Name, this); break;
        }
    }

    /// <summary>
    /// Goes through the enclosing screen's manager, which ignores the call when only one screen is
    /// left on the stack.
    /// </summary>
    public void MenuBack() => parentMenu?.Back();

    public void TransitionToMenuPopStack(Menu? menu) => Transition(menu, MenuStackOptions.Pop);

    public void TransitionToMenuPushStack(Menu? menu) => Transition(menu, MenuStackOptions.Push);

    public void TransitionToMenuClearStack(Menu? menu) => Transition(menu, MenuStackOptions.Clear);

    public void TransitionToMenuPopStack(string menuName) => Transition(menuName, MenuStackOptions.Pop);

    public void TransitionToMenuPushStack(string menuName) => Transition(menuName, MenuStackOptions.Push);

    public void TransitionToMenuClearStack(string menuName) => Transition(menuName, MenuStackOptions.Clear);

    public void ShowPopup(Popup? popup)
    {
        if (!popup.Exists())
        {
            Log.Error("CommonButtonFunctions popup parameters is null. " + SceneObject.Name, this);
            return;
        }
        popup!.InstantiatePopup().Show();
    }

    /// <summary>The support button.</summary>
    public void ComposeSupportEmail() => CustomerSupportManager.ShowSupportEmailPopup();

    /// <summary>The shop button of the menus.</summary>
    public void ShowCoinShopPopup() => ShopPopupHelper.InstantiateCoinShopPopup()?.Show();

    /// <summary>Shares the player's add-friend link.</summary>
    public void ShareFriendLink() => FriendsManager.ShareAddFriendLink();

    private void Transition(MenuStackOptions options)
    {
        if (menu.Exists()) Transition(menu, options);
        else Transition(menuName, options);
    }

    /// <summary>
    /// Relies on the target's own manager, so it needs no enclosing screen, unlike the name
    /// overload.
    /// </summary>
    private void Transition(Menu? menu, MenuStackOptions options)
    {
        if (!menu.Exists())
        {
            Log.Error("CommonButtonFunctions menu parameters is null. " + SceneObject.Name, this);
            return;
        }
        menu!.TransitionToMenu(options);
    }

    private void Transition(string menuName, MenuStackOptions options)
    {
        if (string.IsNullOrEmpty(menuName))
        {
            Log.Error("CommonButtonFunctions menu parameters is null. " + SceneObject.Name, this);
            return;
        }
        // The enclosing screen supplies the manager; without either, nothing happens. For an
        // unknown name the manager logs an error and stays on the current screen.
        parentMenu?.Manager?.TransitionToMenu(menuName, options);
    }
}
