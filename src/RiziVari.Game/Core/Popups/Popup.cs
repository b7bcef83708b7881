using System.Collections;

namespace RiziVari.Game.Core.Popups;

/// <summary>
/// Base of every popup: copied hidden from a template under the popup root, set up, shown on top, and
/// dismissed once.
/// </summary>
public abstract class Popup : Behaviour
{
    private bool dismissed;

    /// <summary>Runs once, when the popup is dismissed.</summary>
    protected Action? onDismiss;

    public bool IsDismissed => dismissed;

    /// <summary>Prepares a fresh copy before it is shown.</summary>
    public abstract void Initialise();

    /// <summary>A hidden, initialised copy of this template under the popup root.</summary>
    public Popup InstantiatePopup() => PopupManager.InstantiatePopup(this);

    /// <summary>A hidden, initialised copy of this template, as its popup type.</summary>
    public T InstantiatePopup<T>() where T : Popup => (T)PopupManager.InstantiatePopup(this);

    public Popup Show()
    {
        PopupManager.ShowPopup(this);
        return this;
    }

    public bool IsCurrentPopup() => PopupManager.IsCurrentPopup(this);

    public void Dismiss()
    {
        if (dismissed) return;
        dismissed = true;
        onDismiss?.Invoke();
        SceneObject.Destroy(SceneObject);
    }

    public IEnumerator WaitUntilDismiss()
    {
        while (!dismissed) yield return null;
    }
}
