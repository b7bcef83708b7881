using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;

namespace RiziVari.Game.Economy.Wallet;

/// <summary>The wallet's three backend calls; answers arrive on the main thread.</summary>
internal interface ICurrencyRequests
{
    void GetBalances(Action<IReadOnlyList<CurrencyBalance>> onSuccess, Action<BackendError> onError);

    void Add(string currencyKey, int amount, Action<CurrencyChangeResponse> onSuccess, Action<BackendError> onError);

    void Remove(string currencyKey, int amount, Action<CurrencyChangeResponse> onSuccess, Action<BackendError> onError);
}
