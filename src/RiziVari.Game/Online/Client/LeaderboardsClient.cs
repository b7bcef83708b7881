/*
 * Sends and reads leaderboard scores through BackendClient.Send, keeping none of them here. Calls
 * run in the order they were made, so a GetScores queued after AddScore is sent once the new score
 * has been answered. Each outcome reaches the caller as one queued action, or silently if that
 * action is null.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Leaderboards;
namespace RiziVari.Game.Online.Client;

/// <summary>The backend's leaderboard scores.</summary>
public sealed class LeaderboardsClient
{
    private readonly BackendClient client;

    internal LeaderboardsClient(BackendClient client) => this.client = client;

    public void AddScore(AddScoreRequest request, Action<AddScoreRequest, AddScoreResponse>? onSuccess, Action<AddScoreRequest, BackendError>? onError) =>
        client.Send(BackendOperations.AddScore, request, onSuccess, onError);

    public void GetScores(GetScoresRequest request, Action<GetScoresRequest, GetScoresResponse>? onSuccess, Action<GetScoresRequest, BackendError>? onError) =>
        client.Send(BackendOperations.GetScores, request, onSuccess, onError);

    public void GetScoresForChilliConnectIds(GetScoresForChilliConnectIdsRequest request, Action<GetScoresForChilliConnectIdsRequest, GetScoresForChilliConnectIdsResponse>? onSuccess, Action<GetScoresForChilliConnectIdsRequest, BackendError>? onError) =>
        client.Send(BackendOperations.GetScoresForChilliConnectIds, request, onSuccess, onError);

    /// <summary>
    /// Unlike GetScoresForChilliConnectIds, which has a separate response type for the ids asked
    /// about, this answers with a GetPlayerScoreResponse of its own.
    /// </summary>
    public void GetPlayerScore(GetPlayerScoreRequest request, Action<GetPlayerScoreRequest, GetPlayerScoreResponse>? onSuccess, Action<GetPlayerScoreRequest, BackendError>? onError) =>
        client.Send(BackendOperations.GetPlayerScore, request, onSuccess, onError);
}
