using System.Collections;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Golf.Holes;

namespace RiziVari.Game.Screens;

/// <summary>
/// The tutorial's text bubble. Any code may set its heading and text, also while no bubble exists: the
/// last values are kept and shown by the next bubble enabled.
/// </summary>
public sealed class TutorialText : Behaviour
{
    public Label? tutorialHeading;
    public Label? tutorialText;
    public SceneObject? tutorialTextBubble;

    private static TutorialText? instance;
    private static string preEnabledText = "";
    private static string preEnabledHeading = "";

    static TutorialText() => Engine.ResetHooks += () =>
    {
        instance = null;
        preEnabledText = preEnabledHeading = "";
    };

    public static TutorialText? Instance => instance.Exists() ? instance : null;

    public static string Text => preEnabledText;

    public static string Heading => preEnabledHeading;

    /// <summary>A localisation id or a text already localised; an empty text hides the bubble.</summary>
    public static void SetTutorialText(string text)
    {
        preEnabledText = text ?? "";
        Instance?.ApplyText();
    }

    /// <summary>
    /// A tee lesson's first second: the heading up, no text and the tee shut, so nothing is played before
    /// the lesson begins; then the tee opens under the lesson's first help text.
    /// </summary>
    public static IEnumerator OpenTeeLesson(string help)
    {
        SetTutorialHeading("ID_TUTORIAL");
        SetTutorialText("");
        var tee = SceneObject.FindFirst<StartPad>();
        if (tee is not null) tee.Enabled = false;
        yield return new WaitSeconds(1);
        if (tee.Exists()) tee!.Enabled = true;
        SetTutorialText(help);
    }

    /// <summary>A localisation id or a text already localised; an empty heading hides the heading.</summary>
    public static void SetTutorialHeading(string text)
    {
        preEnabledHeading = text ?? "";
        Instance?.ApplyHeading();
    }

    protected override void OnEnable()
    {
        instance = this;
        ApplyText();
        ApplyHeading();
    }

    private void ApplyText()
    {
        if (tutorialTextBubble.Exists()) tutorialTextBubble!.SetActive(preEnabledText.Length > 0);
        if (tutorialText.Exists()) tutorialText!.Text = LocalisationManager.GetLocalisedString(preEnabledText);
    }

    private void ApplyHeading()
    {
        if (!tutorialHeading.Exists()) return;
        tutorialHeading!.SceneObject.SetActive(preEnabledHeading.Length > 0);
        tutorialHeading.Text = LocalisationManager.GetLocalisedString(preEnabledHeading);
    }
}
