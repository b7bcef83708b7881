/*
 * Turns the templates held by the singleton instance into ready-made popups. Each Instantiate
 * method picks the override or the default template, has Copy make a hidden copy and fills it in
 * with the setters of UniversalPopup; its Show counterpart then displays it. A missing template
 * gives null, which passes down the chain to the caller, so results need a null check.
 */
using RiziVari.Game.Core.Singletons;

namespace RiziVari.Game.Core.Popups;

/// <summary>The popup templates and the ready-made loading, success and error popups.</summary>
public sealed class UniversalPopupHelper : SingletonComponent<UniversalPopupHelper>
{
    public UniversalPopup? universalPopup;
    public UniversalPopup? errorPopup;
    public UniversalPopupButton? universalPopupButtonBlue;
    public UniversalPopupButton? universalPopupButtonGreen;

    /// <summary>
    /// Null when there is no instance, as well as when the template is not set.
    /// </summary>
    public static UniversalPopup? UniversalPopup => Instance?.universalPopup;
    public static UniversalPopup? ErrorPopup => Instance?.errorPopup;
    public static UniversalPopupButton? UniversalPopupButtonBlue => Instance?.universalPopupButtonBlue;
    public static UniversalPopupButton? UniversalPopupButtonGreen => Instance?.universalPopupButtonGreen;

    public static UniversalPopup? InstantiateLoadingPopup(UniversalPopup? overridePopup = null) =>
        Copy(overridePopup ?? UniversalPopup, "loading")?.SetMessage("ID_PLEASE_WAIT").ShowLoadingIndicator();

    /// <summary>A shown "please wait" popup; the caller dismisses it when the work is done.</summary>
    public static UniversalPopup? ShowLoadingPopup() => InstantiateLoadingPopup()?.Show();

    public static UniversalPopup? InstantiateSuccessPopup(UniversalPopup? overridePopup, string message, Action? buttonAction) =>
        WithOk(Copy(overridePopup ?? UniversalPopup, "success"), "ID_POPUP_HEADING_SUCCESS", message, buttonAction);

    public static UniversalPopup? ShowSuccessPopup(string message, Action? buttonAction = null) =>
        InstantiateSuccessPopup(null, message, buttonAction)?.Show();

    /// <summary>
    /// Defaults to the error template alone; it does not fall back to the general one when that is
    /// missing.
    /// </summary>
    public static UniversalPopup? InstantiateErrorPopup(UniversalPopup? overridePopup, string errorMessage, Action? buttonAction) =>
        WithOk(Copy(overridePopup ?? ErrorPopup, "error"), "ID_POPUP_HEADING_ERROR", errorMessage, buttonAction);

    public static UniversalPopup? ShowErrorPopup(string errorMessage, Action? buttonAction = null) =>
        InstantiateErrorPopup(null, errorMessage, buttonAction)?.Show();

    private static UniversalPopup? Copy(UniversalPopup? template, string kind)
    {
        // Callers replace only a null override, so one that fails this check ends in the error
        // below, not in the default template.
        if (template.Exists()) return template!.Instantiate();
        Log.Error("UniversalPopupHelper: no template for the " + kind + " popup.");
        return null;
    }

    /// <summary>
    /// The button keeps autoDismiss on: a tap runs the action, if there is one, and then closes the
    /// popup.
    /// </summary>
    private static UniversalPopup? WithOk(UniversalPopup? popup, string heading, string message, Action? action) =>
        popup?.SetHeading(heading).SetMessage(message).SetButtonOption("ID_OK", action);
}
