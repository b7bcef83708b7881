/*
 * Puts a confirmation popup between the button click and quitting: Awake hooks the click to
 * OnExitGame, which builds the popup and hands it Quit as the action of its option button.
 */
using RiziVari.Game.Core.Popups;

namespace RiziVari.Game.Core.Menus;

/// <summary>The quit button: asks first, in a general popup.</summary>
public class ExitGame : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(OnExitGame);
    }

    public void OnExitGame()
    {
        var template = UniversalPopupHelper.UniversalPopup;
        // Without a template the click only logs an error and the game keeps running.
        if (!template.Exists())
        {
            Log.Error("ExitGame: no general popup template.", this);
            return;
        }
        template!.Instantiate()
            .SetHeading("ID_POPUP_HEADING_EXIT_GAME")
            .SetMessage("ID_POPUP_MESSAGE_EXIT_GAME")
            .ShowDismissButton()
            .SetButtonOption("ID_EXIT_GAME", Quit)
            .Show();
    }

    public void Quit() => Application.Quit();
}
