using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;

namespace RiziVari.Game.Testing;

/// <summary>
/// The popups a game playing by itself meets: the first-launch questions and the push permission are
/// answered as a new player would; any other popup is reported and closed with its first button.
/// </summary>
internal sealed class AutoplayPopups
{
    private static readonly string[] FirstLaunchAnswers = ["I Agree", "16 or over", "Yes, OK"];

    private readonly HashSet<UniversalPopup> seen = new();
    private readonly Action<string> say;

    public AutoplayPopups(Action<string> say) => this.say = say;

    /// <summary>Answers the topmost popup shown, once.</summary>
    public void Answer()
    {
        var root = PopupManager.Instance?.SceneObject.Transform;
        if (root is null) return;
        for (var i = root.ChildCount - 1; i >= 0; i--)
        {
            if (root.GetChild(i).SceneObject is not { ActiveSelf: true } o || o.GetComponent<UniversalPopup>() is not { IsDismissed: false } popup) continue;
            var buttons = popup.SceneObject.GetComponentsInChildren<UniversalPopupButton>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
            if (buttons.Count == 0 || !seen.Add(popup)) return;
            var deny = LocalisationManager.GetLocalisedString("ID_PUSH_PERMISSION_DENY");
            var answer = buttons.FirstOrDefault(b => b.text?.Text is { } t && (FirstLaunchAnswers.Contains(t) || t == deny));
            if (answer is null)
            {
                say($"POPUP {popup.heading?.Text}: {popup.message?.Text}");
                answer = buttons[0];
            }
            answer.OnClick();
            return;
        }
    }

    /// <summary>A line for the test reading standard output.</summary>
    public static void Say(string prefix, string line)
    {
        Console.Out.WriteLine(prefix + line);
        Console.Out.Flush();
    }
}
