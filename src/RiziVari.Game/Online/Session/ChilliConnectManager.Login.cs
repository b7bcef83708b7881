using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Screens.Account;

namespace RiziVari.Game.Online.Session;

public sealed partial class ChilliConnectManager
{
    public const string AlreadyRunningMessage = "LoginPlayerWithChilliCredentials(): There's already a chilliconnect function running";

    /// <summary>The launch login, also the offline screen's retry.</summary>
    public static void StartAppLaunchAutomaticLogin()
    {
        if (!ChilliConnectSaveDataHelper.HasPreviouslyLoggedIn())
        {
            // Nothing ever logged in here: the privacy questions come first.
            var host = instance.Exists() ? (Behaviour)instance! : LoginFlowController.Instance;
            host?.StartRoutine(LoginFlowController.GetPrivacyConsent(LoginForFirstTime, 0.3f));
            return;
        }
        LoginAgainWith(ChilliConnectSaveDataHelper.GetLastLoginMethod());
    }

    /// <summary>A method that logged in before, again; any other leaves the player logged out, on the login screen.</summary>
    private static void LoginAgainWith(ChilliConnectLoginMethod method)
    {
        switch (method)
        {
            case ChilliConnectLoginMethod.MobileDeviceId:
                LoginWithMobileDeviceId(false, null);
                break;
            case ChilliConnectLoginMethod.ChilliConnectCredentials:
                LoginWithStoredCredentialsOrShowLogin();
                break;
            default:
                SetChilliConnectLoginStatus(ChilliConnectLoginStatus.LoggedOut);
                break;
        }
    }

    /// <summary>The first-launch login, run when the privacy questions are answered.</summary>
    public static void LoginForFirstTime()
    {
        if (CanLinkPlatformDeviceId() && ConsentToLinkPlatformDeviceId())
        {
            LoginWithMobileDeviceId(true, null);
            return;
        }
        if (!ChilliConnectSaveDataHelper.HasChilliConnectCredentials())
        {
            CreateNewPlayerWithChilliCredentials(null, null);
            return;
        }
        LoginPlayerWithChilliCredentials(null, code =>
        {
            // Only a refusal of these very credentials abandons them; any other failure keeps the account.
            if (code != ErrorCodes.InvalidCredentials) return;
            ChilliConnectSaveDataHelper.RemoveChilliConnectCredentials();
            CreateNewPlayerWithChilliCredentials(null, null);
        });
    }

    /// <summary>The login screen's log-in button.</summary>
    public static void StartDeviceIdOrChilliCredentialsLogin()
    {
        if (!ChilliConnectSaveDataHelper.HasPreviouslyLoggedInWithAutomaticMethod())
        {
            CreateNewPlayerWithChilliCredentials(null, null);
            return;
        }
        LoginAgainWith(ChilliConnectSaveDataHelper.GetLastAutomaticLoginMethod());
    }

    // Without the credentials nothing can log in: the status is written so the login screen shows,
    // never left on the splash screen.
    private static void LoginWithStoredCredentialsOrShowLogin()
    {
        if (ChilliConnectSaveDataHelper.HasChilliConnectCredentials())
        {
            LoginPlayerWithChilliCredentials(null, null);
            return;
        }
        LogError("No stored credentials for the last login method");
        SetChilliConnectLoginStatus(ChilliConnectLoginStatus.LoggedOut);
    }

    /// <summary>True while a login or player creation is on its way; a second one would race it.</summary>
    public static bool IsLoginRunning() => chilliConnectLoginStatus is ChilliConnectLoginStatus.LoggingIn
        or ChilliConnectLoginStatus.CreatingPlayer or ChilliConnectLoginStatus.RetreivingProfile or ChilliConnectLoginStatus.RetreivingData;

    public void LoginWithMobileDeviceId(Action? success) => LoginWithMobileDeviceId(false, success);

    /// <summary>Device-id login; with <paramref name="createPlayer"/> the backend creates a player for an unknown device.</summary>
    public static void LoginWithMobileDeviceId(bool createPlayer, Action? success)
    {
        if (!TryStart(ChilliConnectLoginStatus.LoggingIn)) return;
        var request = new LogInUsingMobileDeviceRequest(GetDeviceId(), GetPlatformString(), createPlayer);
        Client().PlayerAccounts.LogInUsingMobileDevice(request,
            (_, _) =>
            {
                if (!InState(ChilliConnectLoginStatus.LoggingIn)) return;
                Log("Logged in with device Id");
                ChilliConnectSaveDataHelper.SetLastLoginMethod(ChilliConnectLoginMethod.MobileDeviceId);
                GetPlayerProfile(success);
            },
            (_, error) =>
            {
                if (!InState(ChilliConnectLoginStatus.LoggingIn)) return;
                LogError("An error occurred while creating a new player: " + error.ErrorDescription);
                Logout();
            });
    }

    /// <summary>Creates a new player, stores its credentials and logs it in.</summary>
    public static void CreateNewPlayerWithChilliCredentials(Action? success, Action? failed)
    {
        if (!TryStart(ChilliConnectLoginStatus.CreatingPlayer)) return;
        Client().PlayerAccounts.CreatePlayer(new CreatePlayerRequest(),
            (_, response) =>
            {
                if (!InState(ChilliConnectLoginStatus.CreatingPlayer)) return;
                ChilliConnectId = response.ChilliConnectId;
                ChilliConnectSaveDataHelper.SetChilliConnectCredentials(response.ChilliConnectId, response.ChilliConnectSecret);
                SetChilliConnectLoginStatus(ChilliConnectLoginStatus.LoggedOut);
                LoginPlayerWithChilliCredentials(response.ChilliConnectId, response.ChilliConnectSecret, null, null);
            },
            (_, error) =>
            {
                if (!InState(ChilliConnectLoginStatus.CreatingPlayer)) return;
                LogError("An error occurred while creating a new player: " + error.ErrorDescription);
                Logout();
            });
    }

    /// <summary>Logs in with the stored credentials.</summary>
    public static void LoginPlayerWithChilliCredentials(Action? success, Action<int>? failed)
    {
        if (!ChilliConnectSaveDataHelper.HasChilliConnectCredentials())
        {
            LogError("Error! no chilli credentials. This should not happen");
            Logout();
            failed?.Invoke(ErrorCodes.Unexpected);
            return;
        }
        LoginPlayerWithChilliCredentials(ChilliConnectSaveDataHelper.GetCredentialsId(), ChilliConnectSaveDataHelper.GetCredentialsSecret(), success, failed);
    }

    /// <summary>Logs in with the given credentials; only from the logged-out status.</summary>
    public static void LoginPlayerWithChilliCredentials(string chilliId, string chilliSecret, Action? success, Action<int>? failed)
    {
        if (chilliConnectLoginStatus != ChilliConnectLoginStatus.LoggedOut)
        {
            LogError(AlreadyRunningMessage);
            failed?.Invoke(ErrorCodes.Unexpected);
            return;
        }
        if (FailWhenOffline())
        {
            failed?.Invoke(ErrorCodes.Unexpected);
            return;
        }
        SetChilliConnectLoginStatus(ChilliConnectLoginStatus.LoggingIn);
        Client().PlayerAccounts.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(chilliId, chilliSecret),
            (_, _) =>
            {
                if (!InState(ChilliConnectLoginStatus.LoggingIn)) return;
                Log("Logged in with chilli credentials");
                ChilliConnectSaveDataHelper.SetLastLoginMethod(ChilliConnectLoginMethod.ChilliConnectCredentials);
                ChilliConnectSaveDataHelper.SetChilliConnectCredentials(chilliId, chilliSecret);
                GetPlayerProfile(success);
            },
            (_, error) =>
            {
                if (!InState(ChilliConnectLoginStatus.LoggingIn)) return;
                Log("An error occurred while loggin in with chilli credentials: " + error.ErrorDescription);
                Logout();
                failed?.Invoke(error.ErrorCode);
            });
    }

    /// <summary>E-mail login; the inputs are checked again before they are sent.</summary>
    public static void LoginPlayerWithEmailAndPassword(string email, string password, Action? success, Action<string>? failed)
    {
        string? refusal = null;
        if (chilliConnectLoginStatus != ChilliConnectLoginStatus.LoggedOut) refusal = AlreadyRunningMessage;
        else if (!InputFieldValidator.IsValidEmail(email) || !InputFieldValidator.IsValidPassword(password)) refusal = "Invalid email or password";
        if (refusal is not null)
        {
            LogError(refusal);
            failed?.Invoke(refusal);
            return;
        }
        if (FailWhenOffline())
        {
            failed?.Invoke("No internet connection");
            return;
        }
        SetChilliConnectLoginStatus(ChilliConnectLoginStatus.LoggingIn);
        Client().PlayerAccounts.LogInUsingEmail(new LogInUsingEmailRequest(email, password),
            (_, _) =>
            {
                if (!InState(ChilliConnectLoginStatus.LoggingIn)) return;
                Log("Logged in with email and password");
                ChilliConnectSaveDataHelper.SetLastLoginMethod(ChilliConnectLoginMethod.EmailAndPassword);
                GetPlayerProfile(success);
            },
            (_, error) =>
            {
                if (!InState(ChilliConnectLoginStatus.LoggingIn)) return;
                var message = PreciseErrorMessage(error, "Password");
                message = PreciseErrorMessage(error, "Email", message);
                Log("An error occurred while loggin in with email and password: " + message);
                Logout();
                failed?.Invoke(message);
            });
    }

    /// <summary>The first text of the error data's list for the field, else <paramref name="fallback"/> or the description.</summary>
    internal static string PreciseErrorMessage(BackendError error, string field, string? fallback = null)
    {
        if (error.ErrorData is not null && error.ErrorData.TryGetValue(field, out var value))
        {
            switch (value)
            {
                case IReadOnlyList<string> { Count: > 0 } list:
                    return list[0];
                case System.Collections.IEnumerable items and not string:
                    foreach (var item in items)
                        if (item is string text) return text;
                    break;
            }
        }
        return fallback ?? error.ErrorDescription;
    }

    // A device-id login or a player creation started while another login runs could make two players.
    private static bool TryStart(ChilliConnectLoginStatus status)
    {
        if (IsLoginRunning())
        {
            LogError(AlreadyRunningMessage);
            return false;
        }
        if (FailWhenOffline()) return false;
        SetChilliConnectLoginStatus(status);
        return true;
    }

    // Without a network a request cannot reach the backend: the login fails at once, as a transport
    // failure would, and never as refused credentials.
    private static bool FailWhenOffline()
    {
        if (HasInternetConnection()) return false;
        LogError("No internet connection: the login was not sent");
        Logout();
        return true;
    }

    private static BackendClient Client() =>
        ChilliConnect ?? throw new InvalidOperationException("The backend client is made when the ChilliConnectManager component is created");
}
