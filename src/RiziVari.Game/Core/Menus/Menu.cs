using System.Collections;

namespace RiziVari.Game.Core.Menus;

/// <summary>A full-screen page of the screen stack, found by name.</summary>
public class Menu : Behaviour
{
    public string menuName = "";
    private MenuManager? manager;

    /// <summary>The screen's name; its object's name (kept) when none was set.</summary>
    public string MenuName
    {
        get
        {
            if (string.IsNullOrEmpty(menuName)) menuName = SceneObject.Name;
            return menuName;
        }
    }

    /// <summary>The nearest manager among the screen's parents.</summary>
    public MenuManager? Manager
    {
        get
        {
            if (!manager.Exists()) manager = FindManager(Transform.Parent);
            return manager;
        }
    }

    public bool IsCurrentMenu() => Manager?.IsCurrentMenu(this) ?? false;

    public void TransitionToMenu(MenuStackOptions options = MenuStackOptions.Pop)
    {
        if (Manager is { } m) m.TransitionToMenu(this, options);
        else Log.Error("Menu " + MenuName + " has no MenuManager above it.", this);
    }

    public void Back() => Manager?.PopTransitionMenu();

    public IEnumerator WaitForDismiss()
    {
        while (IsCurrentMenu()) yield return null;
    }

    protected override void Start()
    {
        // At launch only the screens the start-up flow transitions to stay visible.
        if (!IsCurrentMenu()) SceneObject.SetActive(false);
    }

    private static MenuManager? FindManager(Transform? t)
    {
        for (; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<MenuManager>() is { } m) return m;
        return null;
    }
}
