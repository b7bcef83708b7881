using RiziVari.Game.Core.Singletons;

namespace RiziVari.Game.Core.Popups;

/// <summary>
/// The popup root: its children are the popup copies in drawing order. The topmost popup is the last
/// child that is shown, so a copy still being built (hidden) never takes the back key or the
/// "current" check from the popup the player sees. A dismissed popup stays topmost until it is
/// removed at the end of the frame, so one back key press cannot reach the screen beneath as well.
/// </summary>
public sealed class PopupManager : SingletonComponent<PopupManager>
{
    protected override void OnEnable()
    {
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.SetActive(false);
    }

    public static Popup InstantiatePopup(Popup template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var root = Instance;
        if (root is null) Log.Error("PopupManager: no popup root in the scene; " + template.Name + " is made at the scene root.");
        var copy = SceneObject.Instantiate(template, root?.Transform);
        copy.SceneObject.SetActive(false);
        copy.Initialise();
        return copy;
    }

    public static void ShowPopup(Popup popup)
    {
        popup.Transform.SetAsLastSibling();
        popup.SceneObject.SetActive(true);
    }

    public static bool IsCurrentPopup(Popup popup) => Topmost() is { } top && top == popup.SceneObject;

    public static bool IsShowingPopup() => Topmost() is not null;

    private static SceneObject? Topmost()
    {
        var root = Instance;
        if (root is null) return null;
        var children = root.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].SceneObject;
            if (child.IsAlive && child.ActiveSelf) return child;
        }
        return null;
    }
}
