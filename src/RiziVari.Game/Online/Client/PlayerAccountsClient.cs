using RiziVari.Backend;
using RiziVari.Backend.Accounts;
using RiziVari.Backend.Catalogue;
using RiziVari.Backend.Core;
using RiziVari.Backend.Economy;
using RiziVari.Backend.Leaderboards;
using RiziVari.Backend.Matches;
using RiziVari.Backend.PlayerData;
using RiziVari.Backend.Push;
using RiziVari.Backend.Scripts;
using RiziVari.Backend.Storage;
namespace RiziVari.Game.Online.Client;

/// <summary>The backend's player accounts: creation, logins, details, device and social links.</summary>
public sealed class PlayerAccountsClient
{
    private readonly BackendClient client;

    internal PlayerAccountsClient(BackendClient client) => this.client = client;

    public void CreatePlayer(CreatePlayerRequest request, Action<CreatePlayerRequest, CreatePlayerResponse>? onSuccess, Action<CreatePlayerRequest, BackendError>? onError) =>
        client.Send(request, (t, r) => client.Service.CreatePlayer(r), onSuccess, onError);

    public void LogInUsingChilliConnect(LogInUsingChilliConnectRequest request, Action<LogInUsingChilliConnectRequest, LoginResponse>? onSuccess, Action<LogInUsingChilliConnectRequest, BackendError>? onError) =>
        client.Send(request, (t, r) => client.Service.LogInUsingChilliConnect(r), onSuccess, onError);

    public void LogInUsingMobileDevice(LogInUsingMobileDeviceRequest request, Action<LogInUsingMobileDeviceRequest, LoginResponse>? onSuccess, Action<LogInUsingMobileDeviceRequest, BackendError>? onError) =>
        client.Send(request, (t, r) => client.Service.LogInUsingMobileDevice(r), onSuccess, onError);

    public void LogInUsingEmail(LogInUsingEmailRequest request, Action<LogInUsingEmailRequest, LoginResponse>? onSuccess, Action<LogInUsingEmailRequest, BackendError>? onError) =>
        client.Send(request, (t, r) => client.Service.LogInUsingEmail(r), onSuccess, onError);

    public void GetPlayerDetails(Empty request, Action<Empty, GetPlayerDetailsResponse>? onSuccess, Action<Empty, BackendError>? onError) =>
        client.Send(request, (t, r) => client.Service.GetPlayerDetails(t), onSuccess, onError);

    public void LinkMobileDevice(LinkMobileDeviceRequest request, Action<LinkMobileDeviceRequest, Empty>? onSuccess, Action<LinkMobileDeviceRequest, BackendError>? onError) =>
        client.Send(request, (t, r) => client.Service.LinkMobileDevice(t, r), onSuccess, onError);

    public void SetPlayerDetails(SetPlayerDetailsRequest request, Action<SetPlayerDetailsRequest, SetPlayerDetailsResponse>? onSuccess, Action<SetPlayerDetailsRequest, BackendError>? onError) =>
        client.Send(request, (t, r) => client.Service.SetPlayerDetails(t, r), onSuccess, onError);

    public void RequestPasswordReset(RequestPasswordResetRequest request, Action<RequestPasswordResetRequest, Empty>? onSuccess, Action<RequestPasswordResetRequest, BackendError>? onError) =>
        client.Send(request, (t, r) => client.Service.RequestPasswordReset(r), onSuccess, onError);

    public void LinkFacebookAccount(LinkFacebookAccountRequest request, Action<LinkFacebookAccountRequest, Empty>? onSuccess, Action<LinkFacebookAccountRequest, BackendError>? onError) =>
        client.Send(request, (t, r) => client.Service.LinkFacebookAccount(t, r), onSuccess, onError);

    public void GetFacebookFriends(Empty request, Action<Empty, GetFacebookFriendsResponse>? onSuccess, Action<Empty, BackendError>? onError) =>
        client.Send(request, (t, r) => client.Service.GetFacebookFriends(t), onSuccess, onError);
}
