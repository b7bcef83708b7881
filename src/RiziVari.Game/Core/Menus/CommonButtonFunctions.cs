using RiziVari.Runtime;

namespace RiziVari.Game.Core;

/// <summary>Ready actions for buttons: back, screen transitions and popups.</summary>
public class CommonButtonFunctions : Behaviour
{
    private Menu? parentMenu;

    protected override void Awake() => parentMenu = SceneObject.GetComponentInParent<Menu>(includeInactive: true);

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
        parentMenu?.Manager?.TransitionToMenu(menuName, options);
    }
}
