using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Catalogue;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens.Account;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;

namespace RiziVari.Game.Online.Session;

public sealed partial class ChilliConnectManager
{
    /// <summary>
    /// A phone can log in by device id, and so can the desktop game, which is the device in every run;
    /// <see cref="editorActsAsMobileDevice"/> off makes the desktop a platform without one.
    /// </summary>
    public static bool CanLinkPlatformDeviceId() => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS()
        || editorActsAsMobileDevice;

    public static bool ConsentToLinkPlatformDeviceId() => PrivacyManager.IsAgeOfConsent && PrivacyManager.HasAgreedToPrivacyPolicy;

    public static string GetDeviceId() => DeviceIdentity.GetDeviceId();

    public static string GetPlatformString() => DeviceIdentity.PlatformName;

    /// <summary>After every login: links this device to the account when allowed and not yet done.</summary>
    public static void TryLinkDeviceId()
    {
        if (ChilliConnectId == FakeId || !CanLinkPlatformDeviceId() || !ConsentToLinkPlatformDeviceId()) return;
        var last = ChilliConnectSaveDataHelper.GetLastLoginMethod();
        if (last == ChilliConnectLoginMethod.MobileDeviceId) return;
        // A player this device made is linked silently; an e-mail player is asked first.
        if (last == ChilliConnectLoginMethod.ChilliConnectCredentials) LinkMobileDeviceToAccount(null, null);
        else AccountPopupsHelper.InstantiateLinkDevicePopup()?.Show();
    }

    public static void LinkMobileDeviceToAccount(Action? success, Action<string>? failed)
    {
        string? refusal = null;
        if (!CanLinkPlatformDeviceId()) refusal = "Cannot use device Id for this platform.";
        else if (!ConsentToLinkPlatformDeviceId())
            refusal = PrivacyManager.IsAgeOfConsent
                ? "You need to agree to our privacy policy before we can do this."
                : "You are need to be at least " + PrivacyManager.AgeOfConsent + " years old to do this.";
        if (refusal is not null)
        {
            LogError(refusal);
            failed?.Invoke(refusal);
            return;
        }
        Client().PlayerAccounts.LinkMobileDevice(new LinkMobileDeviceRequest(GetDeviceId(), GetPlatformString(), true),
            (_, _) =>
            {
                Log("Successfully linked device to this account.");
                ChilliConnectSaveDataHelper.SetLastLoginMethod(ChilliConnectLoginMethod.MobileDeviceId);
                success?.Invoke();
            },
            (_, error) =>
            {
                LogError("An error occurred while trying to link this device: " + error.ErrorDescription);
                failed?.Invoke(error.ErrorDescription);
            });
    }

    /// <summary>
    /// The backend's settings for the match type; before they arrive, the time-outs the backend's
    /// catalogue starts with (an unknown key gets those of the unranked match). Never fails.
    /// </summary>
    public static MatchTypeSettings GetMatchTypeSettings(string? matchTypeKey)
    {
        if (matchTypeKey is not null && matchTypeSettings.TryGetValue(matchTypeKey, out var known)) return known;
        var seeded = CatalogueSeed.MatchTypes;
        var type = seeded.FirstOrDefault(t => t.Key == matchTypeKey) ?? seeded.First(t => t.Key == MatchTypes.UNRANKED_VS_MATCH);
        return new MatchTypeSettings(type.DefaultTurnTimeout, type.DefaultWaitingTimeout);
    }

    /// <summary>Development runs: caches every page of match-type definitions.</summary>
    public static void FetchMatchTypeSettingsFromCloud(int page)
    {
        Client().Catalog.GetMatchTypeDefinitions(new GetMatchTypeDefinitionsRequest(page),
            (_, response) =>
            {
                foreach (var definition in response.Items)
                    matchTypeSettings[definition.Key] = new MatchTypeSettings(definition.DefaultTurnTimeout * 2, definition.DefaultWaitingTimeout);
                if ((long)page * response.PageSize >= response.Total || response.PageSize <= 0)
                {
                    Log("Finished getting match type definitions");
                    return;
                }
                FetchMatchTypeSettingsFromCloud(page + 1);
            },
            (_, error) => LogError("Error getting match type definitions. " + error.ErrorDescription));
    }

    /// <summary>After a long absence: refreshes the backend session of a real login.</summary>
    public static void RefreshSession()
    {
        if (ChilliConnectId == FakeId || !IsLoggedIn() || chilliConnectLoginStatus != ChilliConnectLoginStatus.LoggedIn) return;
        Client().Metrics.RefreshSession(Empty.Value, null, (_, error) => Log(error.ErrorDescription));
    }

    public static void UpdateDisplayName(string name)
    {
        DisplayName = name;
        onChilliConnectDetailsUpdated?.Invoke();
    }

    public static void UpdateEmail(string email)
    {
        Email = email;
        onChilliConnectDetailsUpdated?.Invoke();
    }
}
