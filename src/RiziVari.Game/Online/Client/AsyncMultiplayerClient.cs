/*
 * Offers the turn-based match calls, each handing its operation, request and two actions to
 * BackendClient.Send. A call only queues work and returns; the client's single worker sends
 * requests one after another, and either the success or the error action runs later from the
 * CallbackQueue. No match state is kept here, so a caller must hold on to the MatchResponse it
 * receives.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;
namespace RiziVari.Game.Online.Client;

/// <summary>The backend's turn-based matches.</summary>
public sealed class AsyncMultiplayerClient
{
    private readonly BackendClient client;

    internal AsyncMultiplayerClient(BackendClient client) => this.client = client;

    /// <summary>
    /// Empty carries no player id, so the session token that Send passes along is all that tells
    /// the service whose matches are meant.
    /// </summary>
    public void GetPlayerMatches(Empty request, Action<Empty, GetPlayerMatchesResponse>? onSuccess, Action<Empty, BackendError>? onError) =>
        client.Send(BackendOperations.GetPlayerMatches, request, onSuccess, onError);

    public void GetMatch(GetMatchRequest request, Action<GetMatchRequest, MatchResponse>? onSuccess, Action<GetMatchRequest, BackendError>? onError) =>
        client.Send(BackendOperations.GetMatch, request, onSuccess, onError);

    public void JoinAvailableMatch(JoinAvailableMatchRequest request, Action<JoinAvailableMatchRequest, JoinAvailableMatchResponse>? onSuccess, Action<JoinAvailableMatchRequest, BackendError>? onError) =>
        client.Send(BackendOperations.JoinAvailableMatch, request, onSuccess, onError);

    public void CreateMatch(CreateMatchRequest request, Action<CreateMatchRequest, MatchResponse>? onSuccess, Action<CreateMatchRequest, BackendError>? onError) =>
        client.Send(BackendOperations.CreateMatch, request, onSuccess, onError);

    public void JoinMatch(JoinMatchRequest request, Action<JoinMatchRequest, MatchResponse>? onSuccess, Action<JoinMatchRequest, BackendError>? onError) =>
        client.Send(BackendOperations.JoinMatch, request, onSuccess, onError);

    public void StartMatch(StartMatchRequest request, Action<StartMatchRequest, MatchResponse>? onSuccess, Action<StartMatchRequest, BackendError>? onError) =>
        client.Send(BackendOperations.StartMatch, request, onSuccess, onError);

    /// <summary>
    /// Over HTTP a RequestTimedOut error leaves open whether the turn was taken, and the transport
    /// does not send it again after a time-out; GetMatch can show where the match stands.
    /// </summary>
    public void SubmitTurn(SubmitTurnRequest request, Action<SubmitTurnRequest, MatchResponse>? onSuccess, Action<SubmitTurnRequest, BackendError>? onError) =>
        client.Send(BackendOperations.SubmitTurn, request, onSuccess, onError);
}
