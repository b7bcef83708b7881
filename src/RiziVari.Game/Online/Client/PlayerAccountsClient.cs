/*
 * Passes account requests to BackendClient.Send, which does more for some of them than deliver the
 * answer. A LoginResponse replaces the client's session token, and a failed login clears it. The
 * token changes on the worker before the action is queued, so a request queued straight after a
 * login already runs with its result, without waiting for the callback.
 */
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
namespace RiziVari.Game.Online.Client;

/// <summary>The backend's player accounts: creation, logins, details, device and social links.</summary>
public sealed class PlayerAccountsClient
{
    private readonly BackendClient client;

    internal PlayerAccountsClient(BackendClient client) => this.client = client;

    /// <summary>
    /// A failed creation leaves the current session alone, since Send clears it only for operations
    /// that answer a LoginResponse.
    /// </summary>
    public void CreatePlayer(CreatePlayerRequest request, Action<CreatePlayerRequest, CreatePlayerResponse>? onSuccess, Action<CreatePlayerRequest, BackendError>? onError) =>
        client.Send(BackendOperations.CreatePlayer, request, onSuccess, onError);

    public void LogInUsingChilliConnect(LogInUsingChilliConnectRequest request, Action<LogInUsingChilliConnectRequest, LoginResponse>? onSuccess, Action<LogInUsingChilliConnectRequest, BackendError>? onError) =>
        client.Send(BackendOperations.LogInUsingChilliConnect, request, onSuccess, onError);

    /// <summary>
    /// Send recognises this operation by reference and also keeps its token as the device's proof,
    /// which LinkMobileDevice uses later.
    /// </summary>
    public void LogInUsingMobileDevice(LogInUsingMobileDeviceRequest request, Action<LogInUsingMobileDeviceRequest, LoginResponse>? onSuccess, Action<LogInUsingMobileDeviceRequest, BackendError>? onError) =>
        client.Send(BackendOperations.LogInUsingMobileDevice, request, onSuccess, onError);

    /// <summary>
    /// Replaces the session but not the device's proof: after a device login gives token A and an
    /// email login gives B, calls present B while a link can still prove the device with A.
    /// </summary>
    public void LogInUsingEmail(LogInUsingEmailRequest request, Action<LogInUsingEmailRequest, LoginResponse>? onSuccess, Action<LogInUsingEmailRequest, BackendError>? onError) =>
        client.Send(BackendOperations.LogInUsingEmail, request, onSuccess, onError);

    public void GetPlayerDetails(Empty request, Action<Empty, GetPlayerDetailsResponse>? onSuccess, Action<Empty, BackendError>? onError) =>
        client.Send(BackendOperations.GetPlayerDetails, request, onSuccess, onError);

    /// <summary>
    /// Sends the logout but leaves the client's stored token in place; BackendClient.EndSession is
    /// the call that drops it as well.
    /// </summary>
    public void LogOut(Empty request, Action<Empty, Empty>? onSuccess, Action<Empty, BackendError>? onError) =>
        client.Send(BackendOperations.LogOut, request, onSuccess, onError);

    /// <summary>
    /// When DeviceSessionToken is null, Send fills it with the kept device token, or with one from
    /// a temporary device login that it logs out after the link. If that login fails, the request
    /// goes out without a proof. The actions receive the caller's own request, not the filled copy.
    /// </summary>
    public void LinkMobileDevice(LinkMobileDeviceRequest request, Action<LinkMobileDeviceRequest, Empty>? onSuccess, Action<LinkMobileDeviceRequest, BackendError>? onError) =>
        client.Send(BackendOperations.LinkMobileDevice, request, onSuccess, onError);

    public void SetPlayerDetails(SetPlayerDetailsRequest request, Action<SetPlayerDetailsRequest, SetPlayerDetailsResponse>? onSuccess, Action<SetPlayerDetailsRequest, BackendError>? onError) =>
        client.Send(BackendOperations.SetPlayerDetails, request, onSuccess, onError);

    public void RequestPasswordReset(RequestPasswordResetRequest request, Action<RequestPasswordResetRequest, Empty>? onSuccess, Action<RequestPasswordResetRequest, BackendError>? onError) =>
        client.Send(BackendOperations.RequestPasswordReset, request, onSuccess, onError);

    /// <summary>
    /// Answers Empty, not a LoginResponse, so success signs nobody in and a login has to follow.
    /// </summary>
    public void ResetPassword(ResetPasswordRequest request, Action<ResetPasswordRequest, Empty>? onSuccess, Action<ResetPasswordRequest, BackendError>? onError) =>
        client.Send(BackendOperations.ResetPassword, request, onSuccess, onError);

    public void LinkFacebookAccount(LinkFacebookAccountRequest request, Action<LinkFacebookAccountRequest, Empty>? onSuccess, Action<LinkFacebookAccountRequest, BackendError>? onError) =>
        client.Send(BackendOperations.LinkFacebookAccount, request, onSuccess, onError);

    public void GetFacebookFriends(Empty request, Action<Empty, GetFacebookFriendsResponse>? onSuccess, Action<Empty, BackendError>? onError) =>
        client.Send(BackendOperations.GetFacebookFriends, request, onSuccess, onError);
}
