using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Popups;

namespace RiziVari.Game.Games;

/// <summary>
/// A scene that is not there once its load has finished (a hole this build lacks), as every local mode
/// reports it: one line in the support log and one localised popup whose button leads back to the menus.
/// The routine that waited for the load then leaves the game without a second popup.
/// </summary>
public static class HoleLoadFailure
{
    public const string MessageId = "ID_ERROR_MESSAGE_LEVEL_LOAD_FAILED_2";

    /// <param name="mode">The support log's name of the mode, as in "SinglePlayer Scene Load Error: ".</param>
    public static UniversalPopup? Report(string mode, string sceneId, Action? toMenus)
    {
        LogFile.LogError(mode + " Scene Load Error: " + sceneId);
        return UniversalPopupHelper.ShowErrorPopup(MessageId, toMenus);
    }
}
