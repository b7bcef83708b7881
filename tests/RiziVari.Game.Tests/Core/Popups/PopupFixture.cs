/*
 * Builds the scene that popup tests share: a few strings, a canvas with a PopupManager under it,
 * two popup templates made in code and a helper that holds the general one. The strings are loaded
 * before any popup part exists. Derived tests show popups through these members, then use Buttons
 * to find the visible options, Tap to click one and PressBack to send the back key through the
 * host.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Core.Widgets;

namespace RiziVari.Game.Tests.Core.Popups;

/// <summary>A popup root, a general popup template with every part, a bare one, and the helper holding them.</summary>
public abstract class PopupFixture : GameTest
{
    protected readonly HeadlessHost Host = new();
    protected readonly PopupManager Root;
    protected readonly UniversalPopup General;
    protected readonly UniversalPopup Bare;
    protected readonly UniversalPopupHelper Helper;

    protected PopupFixture()
    {
        LocalisationManager.LoadStrings("test", [
            new StringPair { key = "ID_OK", value = "OK" },
            new StringPair { key = "ID_PLEASE_WAIT", value = "Please wait" },
            new StringPair { key = "ID_POPUP_HEADING_SUCCESS", value = "Success" },
            new StringPair { key = "ID_POPUP_HEADING_ERROR", value = "Error" },
            new StringPair { key = "ID_HELLO", value = "Hello [INSERT]" },
            new StringPair { key = "ID_SECRET", value = "secret" },
        ]);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        Root = Child("Popups", canvas).AddComponent<PopupManager>();
        General = MakeTemplate("General", full: true);
        Bare = MakeTemplate("Bare", full: false);
        Helper = new SceneObject("Helper").AddComponent<UniversalPopupHelper>();
        Helper.universalPopup = General;
        // The general template also serves as the error popup, so both kinds have the same parts
        // here.
        Helper.errorPopup = General;
    }

    protected static SceneObject Child(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        // Called for its effect on the object, as the result is dropped; the new child is given
        // its UI rectangle here.
        UiRect.Of(o);
        return o;
    }

    protected static UniversalPopupButton MakeButton(string name)
    {
        var o = new SceneObject(name);
        // Templates stay inactive while they are put together, so whoever copies one has to
        // activate the copy.
        o.SetActive(false);
        o.AddComponent<Image>();
        o.AddComponent<Button>();
        var b = o.AddComponent<UniversalPopupButton>();
        b.text = Child("Label", o).AddComponent<Label>();
        return b;
    }

    private static UniversalPopup MakeTemplate(string name, bool full)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var popup = o.AddComponent<UniversalPopup>();
        // The bare popup leaves its part fields unset, which lets tests run the popup code without
        // a heading, message or buttons.
        if (!full) return popup;
        popup.heading = Child("Heading", o).AddComponent<Label>();
        popup.messageContainer = Child("MessageContainer", o);
        popup.message = Child("Message", popup.messageContainer).AddComponent<Label>();
        popup.dismissButton = Child("Dismiss", o);
        popup.dismissButton.AddComponent<Button>();
        popup.dismissButton.AddComponent<DismissButton>();
        popup.loadingIndicator = Child("Spinner", o);
        popup.loadingIndicator.AddComponent<LoadingIndicator>();
        popup.contentGroup = Child("Content", o);
        popup.buttonGroup = Child("Buttons", o);
        popup.defaultOptionButtonTemplate = MakeButton("Option");
        // Puts an active button in the group before any option is added, so popups copied from
        // this template start out with one already there.
        var placed = SceneObject.Instantiate(popup.defaultOptionButtonTemplate, popup.buttonGroup.Transform);
        placed.SceneObject.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Inactive objects are searched too, so buttons are found even while the popup itself is
    /// switched off. The filter then drops destroyed buttons and those switched off themselves.
    /// </summary>
    protected static UniversalPopupButton[] Buttons(UniversalPopup p) =>
        p.buttonGroup!.GetComponentsInChildren<UniversalPopupButton>(includeInactive: true)
            .Where(b => b.SceneObject.IsAlive && b.SceneObject.ActiveSelf).ToArray();

    protected static void Tap(UniversalPopupButton b) => b.GetComponent<Button>()!.Click();

    /// <summary>
    /// Holds the key for one frame and runs another with it released. Without the second frame, two
    /// calls in a row would look like one long press.
    /// </summary>
    protected void PressBack()
    {
        Host.Input.KeysHeld.Add(Key.Back);
        Host.Run(1);
        Host.Input.KeysHeld.Remove(Key.Back);
        Host.Run(1);
    }
}
