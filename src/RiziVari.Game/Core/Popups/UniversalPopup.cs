/*
 * Blanks a fresh popup copy, then lets chained setters fill in and reveal its parts until Show
 * puts it on top. PopupManager hides the copy and runs Initialise before any setter is called, so
 * a part stays hidden unless a setter turns it on. A setter whose part is not set logs an error
 * and still returns the popup, so the chain carries on without that part. Once shown, the popup
 * closes through Dismiss, whether from an option button or from Frame when the countdown ends.
 */
using RiziVari.Game.Core.Localisation;

namespace RiziVari.Game.Core.Popups;

/// <summary>
/// The general popup, assembled on a hidden copy by a chain of setters and shown last:
/// <c>template.Instantiate().SetHeading(..).SetMessage(..).SetButtonOption(..).Show()</c>.
/// Texts that are table ids are localised; any other text (a backend's error description, a player's
/// name) is shown exactly as given, never expanded as tags.
/// </summary>
public class UniversalPopup : Popup
{
    /// <summary>A frame longer than this (the app was in the background) does not count toward auto-dismissal.</summary>
    public const float maxCountedFrame = 0.5f;

    public Label? heading;
    public Label? message;
    public SceneObject? messageContainer;
    public SceneObject? dismissButton;
    public SceneObject? loadingIndicator;
    public SceneObject? contentGroup;
    public SceneObject? buttonGroup;
    public UniversalPopupButton? defaultOptionButtonTemplate;
    /// <summary>
    /// Seconds still to run, not a fixed length: Frame subtracts from it. At zero or below there is
    /// no countdown.
    /// </summary>
    public float autoDismissDuration;
    /// <summary>
    /// Runs only when the countdown ends, and before onDismiss, which a timed close runs too.
    /// </summary>
    private Action? onAutoDismiss;

    public UniversalPopup Instantiate() => InstantiatePopup<UniversalPopup>();

    public override void Initialise()
    {
        if (heading is not null)
        {
            heading.SceneObject.SetActive(false);
            heading.Text = "";
        }
        messageContainer?.SetActive(false);
        if (message is not null) message.Text = "";
        loadingIndicator?.SetActive(false);
        dismissButton?.SetActive(false);
        if (buttonGroup is not null)
        {
            // Walks a snapshot of the children, so changes to the group cannot disturb the loop.
            // Buttons that SetButtonOption adds later in the same frame are not in it and survive.
            foreach (var child in buttonGroup.Transform.Children.ToArray())
            {
                // Hidden now, gone at the end of the frame: template buttons never show.
                child.SceneObject.SetActive(false);
                SceneObject.Destroy(child.SceneObject);
            }
        }
    }

    public UniversalPopup SetHeading(string heading)
    {
        if (this.heading is null)
        {
            Log.Error("Trying to set heading when popup has no heading object.", this);
            return this;
        }
        // Reveals the heading even for an empty text, so a caller without a heading leaves this
        // call out.
        this.heading.SceneObject.SetActive(true);
        this.heading.Text = Localise(heading);
        return this;
    }

    public UniversalPopup SetMessage(string message) => ShowMessage(Localise(message));

    /// <summary>
    /// A table id is looked up with the parameters; any other text also has them inserted, whereas
    /// the overload without parameters shows such text unchanged.
    /// </summary>
    public UniversalPopup SetMessage(string message, string[] insertParams) =>
        ShowMessage(LocalisationManager.HasString(message)
            ? LocalisationManager.GetLocalisedString(message, insertParams)
            : LocalisationManager.InsertValueString(message ?? "", insertParams));

    /// <summary>
    /// The action is added before Dismiss, so it runs while the popup is still open, and if it
    /// throws the popup stays. With autoDismiss false the action has to close the popup itself;
    /// with no action either, a tap only logs an error.
    /// </summary>
    public UniversalPopup SetButtonOption(string buttonText = "", Action? onClick = null, UniversalPopupButton? customButtonTemplate = null, bool autoDismiss = true)
    {
        var template = customButtonTemplate ?? defaultOptionButtonTemplate;
        if (buttonGroup is null || template is null)
        {
            Log.Error("Trying to add a button option when popup has no " + (buttonGroup is null ? "buttonGroup" : "button template") + " object.", this);
            return this;
        }
        var button = SceneObject.Instantiate(template, buttonGroup.Transform);
        if (button.text is not null) button.text.Text = Localise(buttonText);
        button.onClick.Clear();
        if (onClick is not null) button.onClick.Add(onClick);
        if (autoDismiss) button.onClick.Add(Dismiss);
        button.SceneObject.SetActive(true);
        return this;
    }

    /// <summary>Shows the dismiss button; the flag does not hide it.</summary>
    public UniversalPopup ShowDismissButton(bool show = true)
    {
        if (dismissButton is null) Log.Error("Trying to show dismiss button when popup has no dismissButton object.", this);
        else dismissButton.SetActive(true);
        return this;
    }

    /// <summary>Shows the loading indicator; the flag does not hide it.</summary>
    public UniversalPopup ShowLoadingIndicator(bool show = true)
    {
        if (loadingIndicator is null) Log.Error("Trying to show loading indicator when popup has no loadingIndicator object.", this);
        else loadingIndicator.SetActive(true);
        return this;
    }

    public UniversalPopup SetAutoDismissDuration(float duration)
    {
        autoDismissDuration = duration;
        return this;
    }

    public UniversalPopup SetOnAutoDismissedCallback(Action? callback)
    {
        onAutoDismiss = callback;
        return this;
    }

    /// <summary>
    /// Replaces the earlier callback instead of adding to it.
    /// </summary>
    public UniversalPopup SetOnDismissedCallback(Action? callback)
    {
        onDismiss = callback;
        return this;
    }

    /// <summary>
    /// Moves the given object itself into the popup, not a copy, so pass an instance and not a
    /// shared template.
    /// </summary>
    public UniversalPopup AddContent(SceneObject contentInstance)
    {
        if (contentGroup is null)
        {
            Log.Error("Trying to add content when popup has no contentGroup object.", this);
            return this;
        }
        contentInstance.Transform.SetParent(contentGroup.Transform, worldPositionStays: false);
        contentGroup.Transform.LocalScale = System.Numerics.Vector3.One;
        return this;
    }

    /// <summary>
    /// Hides the base method only to keep the chain typed as UniversalPopup.
    /// </summary>
    public new UniversalPopup Show()
    {
        base.Show();
        return this;
    }

    /// <summary>
    /// With 1 second set, frames of 0.4, 0.6 and 0.4 leave 0.2, as the 0.6 frame is skipped;
    /// another 0.4 goes below zero and dismisses. A frame of exactly 0.5 still counts.
    /// </summary>
    protected override void Frame()
    {
        if (autoDismissDuration <= 0 || IsDismissed) return;
        var dt = (float)Time.UnscaledDeltaTime;
        if (dt > maxCountedFrame) return;
        autoDismissDuration -= dt;
        if (autoDismissDuration > 0) return;
        // Stops the countdown before the callback, so a callback that throws is not run again on
        // the next frame.
        autoDismissDuration = 0;
        onAutoDismiss?.Invoke();
        Dismiss();
    }

    private UniversalPopup ShowMessage(string text)
    {
        if (message is null)
        {
            Log.Error("Trying to set message when popup has no message object.", this);
            return this;
        }
        // Set before the container check, so without a container the label still gets its text but
        // nothing is revealed here.
        message.Text = text;
        if (messageContainer is null)
        {
            Log.Error("Trying to set massage when popup has no messageContainer object.", this);
            return this;
        }
        messageContainer.SetActive(true);
        return this;
    }

    private static string Localise(string? text) =>
        LocalisationManager.HasString(text) ? LocalisationManager.GetLocalisedString(text) : text ?? "";
}
