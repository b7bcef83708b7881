using RiziVari.Game.Core.Popups;
using RiziVari.Runtime.Objects;
using RiziVari.Runtime.UI;

namespace RiziVari.TestSupport;

/// <summary>Presses on the game's controls as a tap reaches them, found by what a test knows: an object name, a popup button's label.</summary>
public static class Taps
{
    /// <summary>
    /// The shown button of that object name clicked: the first under <paramref name="under"/>, or the topmost (the last
    /// made) in the whole scene; with <paramref name="interactableOnly"/> a greyed-out one does not count.
    /// </summary>
    public static void Tap(string name, SceneObject? under = null, bool interactableOnly = false)
    {
        bool Shown(Button b) => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy && (!interactableOnly || b.IsInteractable);
        var button = under is null
            ? SceneObject.FindAll<Button>().LastOrDefault(Shown)
            : under.GetComponentsInChildren<Button>().FirstOrDefault(Shown);
        if (button is null)
            throw new InvalidOperationException($"no shown button {name} {(under is null ? "in the scene" : "on " + under.Name)}; shown: "
                + string.Join(", ", SceneObject.FindAll<Button>().Where(b => b.SceneObject.ActiveInHierarchy).Select(b => b.SceneObject.Name)));
        button.Click();
    }

    /// <summary>The popup's button with that label pressed; a popup without it fails the test with the labels it has.</summary>
    public static void Press(UniversalPopup popup, string label)
    {
        var buttons = popup.SceneObject.GetComponentsInChildren<UniversalPopupButton>();
        var button = buttons.FirstOrDefault(b => b.text?.Text == label)
            ?? throw new InvalidOperationException($"no button \"{label}\" on the popup \"{popup.heading?.Text}\"; it has: "
                + string.Join(", ", buttons.Select(b => b.text?.Text)));
        button.OnClick();
    }
}
