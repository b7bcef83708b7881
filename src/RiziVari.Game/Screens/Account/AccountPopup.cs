using RiziVari.Backend.Contracts.Core;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Screens.Account;

/// <summary>
/// What every account popup shares: the submit button enabled and the ticks shown each frame from the
/// input's validity, and a request's loading popup followed by a success or an error popup. A failure keeps
/// the popup open with what was typed.
/// </summary>
public abstract class AccountPopup : Popup
{
    public Button? submitButton;
    public UniversalPopup? universalPopupInstance;

    protected virtual string InvalidInputLine => "Invalid input! Cannot submit account details.";

    public abstract bool IsInputValid();

    protected abstract void UpdateTicks();

    protected override void Awake()
    {
        if (submitButton.Exists()) submitButton!.OnClick.AddListener(OnSubmit);
    }

    protected abstract void OnSubmit();

    protected override void Frame()
    {
        if (submitButton.Exists()) submitButton!.Interactable = IsInputValid();
        UpdateTicks();
    }

    protected static void Tick(SceneObject? tick, bool valid)
    {
        if (tick.Exists()) tick!.SetActive(valid);
    }

    protected static string Text(InputField? field) => field.Exists() ? field!.Text : "";

    protected bool RefuseInvalidInput()
    {
        if (IsInputValid()) return false;
        Log.Error(InvalidInputLine);
        return true;
    }

    protected void ShowLoading() => universalPopupInstance = UniversalPopupHelper.ShowLoadingPopup();

    protected void CloseLoading()
    {
        if (universalPopupInstance.Exists()) universalPopupInstance!.Dismiss();
        universalPopupInstance = null;
    }

    /// <summary>Closes the loading popup and this one, then shows a success popup with one closing button.</summary>
    protected void Succeed(string heading, string message, string button)
    {
        CloseLoading();
        Dismiss();
        universalPopupInstance = UniversalPopupHelper.UniversalPopup?.Instantiate()
            .SetHeading(heading).SetMessage(message).SetButtonOption(button).Show();
    }

    protected void Fail(string message)
    {
        CloseLoading();
        universalPopupInstance = UniversalPopupHelper.ShowErrorPopup(message);
    }

    /// <summary>The first text of the error data's list for the field, else the description.</summary>
    protected static string Precise(BackendError error, string field) =>
        ChilliConnectHelper.ExtractPreciseErrorMessage(error.ErrorData, field, error.ErrorDescription);

    /// <summary>With analytics consent at once; otherwise after the collect-data consent popup, and never on a decline.</summary>
    protected static void WithDataConsent(Action process)
    {
        if (PrivacyManager.GivenAnalyticsConsent) process();
        else PrivacyPopupsHelper.InstantiateDataPrivacyConsentCollectData(process, null)?.Show();
    }
}
