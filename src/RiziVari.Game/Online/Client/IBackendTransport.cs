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

/// <summary>How the client reaches the service: inside this process, or over the network.</summary>
public interface IBackendTransport : IDisposable
{
    /// <summary>Runs one operation and answers its response or its error; never throws for a failed call.</summary>
    BackendResult<TResponse> Call<TRequest, TResponse>(BackendOperation<TRequest, TResponse> operation, string? sessionToken, TRequest request)
        where TResponse : class;
}
