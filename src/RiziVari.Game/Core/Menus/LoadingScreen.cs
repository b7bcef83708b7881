namespace RiziVari.Game.Core.Menus;

/// <summary>The screen the mode controllers show while a scene loads, found by name when the controller has none set.</summary>
public static class LoadingScreen
{
    public const string MenuName = "LoadingScreen";

    public static Menu? Find() => SceneObject.FindAll<Menu>(includeInactive: true).FirstOrDefault(m => m.MenuName == MenuName);

    /// <summary>Shows the controller's loading screen, or the shared one; a new history always, otherwise only when not already up.</summary>
    public static Menu? Show(Menu? screen, MenuStackOptions how)
    {
        screen = screen.Exists() ? screen : Find();
        if (screen is null || screen.Manager is null) return screen;
        if (how == MenuStackOptions.Clear || !screen.IsCurrentMenu()) screen.TransitionToMenu(how);
        return screen;
    }
}
