using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Catalogue;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Backend.Contracts.Push;
using RiziVari.Backend.Contracts.Scripts;
namespace RiziVari.Game.Online.Client;

/// <summary>How the client reaches the service: inside this process, or over the network.</summary>
public interface IBackendTransport : IDisposable
{
    /// <summary>Runs one operation and answers its response or its error; never throws for a failed call.</summary>
    BackendResult<TResponse> Call<TRequest, TResponse>(BackendOperation<TRequest, TResponse> operation, string? sessionToken, TRequest request)
        where TResponse : class;
}
