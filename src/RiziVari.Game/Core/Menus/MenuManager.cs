using RiziVari.Game.Core.Logging;

namespace RiziVari.Game.Core.Menus;

/// <summary>
/// The screen stack: the top is the one screen shown. Screens are compared by name; a template is
/// copied under the manager on first use.
/// </summary>
public class MenuManager : Behaviour
{
    private readonly Stack<Menu> menuStack = new();
    private readonly List<Menu> menus = new();

    public IReadOnlyCollection<Menu> Stack => menuStack;

    protected override void Awake() => CollectMenus();

    // Screens waiting for first use are built when first asked for, by name or by a lookup elsewhere.
    private void CollectMenus()
    {
        foreach (var menu in SceneObject.GetComponentsInChildren<Menu>(includeInactive: true, buildDeferred: false))
            if (!menus.Contains(menu)) menus.Add(menu);
    }

    public Menu? GetCurrentMenu() => menuStack.Count > 0 ? menuStack.Peek() : null;

    public bool IsCurrentMenu(Menu menu) => IsCurrentMenu(menu.MenuName);

    public bool IsCurrentMenu(string menuName) => menuStack.Count > 0 && menuStack.Peek().MenuName == menuName;

    public bool IsMenuInstance(Menu menu) => menus.Contains(menu);

    public Menu? GetMenuInstance(string menuName)
    {
        if (FindKnown(menuName) is { } known) return known;
        // Built since by a lookup, or not built yet.
        CollectMenus();
        if (FindKnown(menuName) is { } found) return found;
        if (DeferredTemplate.BuildChild(Transform, menuName) is null) return null;
        CollectMenus();
        return FindKnown(menuName);
    }

    /// <summary>Whether there is a screen of that name, built or waiting for first use; builds nothing.</summary>
    public bool HasMenu(string menuName)
    {
        if (FindKnown(menuName) is not null || DeferredTemplate.FindChild(Transform, menuName) is not null) return true;
        CollectMenus();
        return FindKnown(menuName) is not null;
    }

    private Menu? FindKnown(string menuName) => menus.FirstOrDefault(m => m.Exists() && m.MenuName == menuName);

    /// <summary>The known screen with the template's name, else a hidden copy of the template made now.</summary>
    public Menu GetMenuInstance(Menu menu)
    {
        if (GetMenuInstance(menu.MenuName) is { } known) return known;
        Log.Warning("Instantiating menu " + menu.MenuName, this);
        var copy = SceneObject.Instantiate(menu, Transform);
        copy.SceneObject.Name = menu.SceneObject.Name;
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        copy.SceneObject.SetActive(false);
        menus.Add(copy);
        return copy;
    }

    public void TransitionToMenu(string menuName, MenuStackOptions menuStackOptions = MenuStackOptions.Pop)
    {
        if (GetMenuInstance(menuName) is { } menu) TransitionToMenu(menu, menuStackOptions);
        else Log.Error("MenuManager: no screen named \"" + menuName + "\"; staying on " + (GetCurrentMenu()?.MenuName ?? "none") + ".", this);
    }

    public void TransitionToMenu(Menu? menu, MenuStackOptions menuStackOptions = MenuStackOptions.Pop)
    {
        if (menu is null)
        {
            Log.Error("MenuManager: transition to no screen ignored.", this);
            return;
        }
        if (!IsMenuInstance(menu)) menu = GetMenuInstance(menu);
        if (IsCurrentMenu(menu))
        {
            if (DebugRizivari.IsDebugBuild) Log.Warning("Trying to transition to current menu.", this);
            return;
        }
        var old = GetCurrentMenu();
        switch (menuStackOptions)
        {
            case MenuStackOptions.Clear:
                menuStack.Clear();
                break;
            case MenuStackOptions.Pop:
                if (menuStack.Count > 0) menuStack.Pop();
                break;
        }
        menuStack.Push(menu);
        TransitionMenus(old, menu);
    }

    /// <summary>Back to the screen underneath; the last screen stays, since an empty stack would leave nothing on screen.</summary>
    public void PopTransitionMenu()
    {
        if (menuStack.Count <= 1)
        {
            if (DebugRizivari.IsDebugBuild) Log.Warning("Back on the last screen ignored.", this);
            return;
        }
        var old = menuStack.Pop();
        TransitionMenus(old, GetCurrentMenu());
    }

    public void PopStack(int popCount = 1)
    {
        for (; popCount >= 1 && menuStack.Count > 0; popCount--) menuStack.Pop();
    }

    public void PushStack(Menu menu) => menuStack.Push(menu);

    public void ClearStack() => menuStack.Clear();

    public static void TransitionMenus(Menu? oldMenu, Menu? newMenu)
    {
        if (oldMenu.Exists() && oldMenu != newMenu) oldMenu!.SceneObject.SetActive(false);
        if (newMenu.Exists()) newMenu!.SceneObject.SetActive(true);
        LogFile.Log("UI Flow: " + (newMenu.Exists() ? newMenu!.SceneObject.Name : ""));
    }
}
