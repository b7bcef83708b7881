/*
 * Forwards the wallet's balance, credit and debit requests to the economy client of the current
 * session and hands back only the part of the answer the wallet uses. The client is looked up on
 * every call, so a login or logout between two calls takes effect without replacing the shared
 * instance. Nothing is queued or retried here; CurrencyManager's Pump decides when a credit or
 * debit goes out.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Economy.Wallet;

/// <summary>The wallet's calls through the session's backend client; without one each fails at once.</summary>
internal sealed class BackendCurrencyRequests : ICurrencyRequests
{
    public static readonly BackendCurrencyRequests Instance = new();

    private static readonly BackendError NotConnected = new(ErrorCodes.InvalidSession, "not connected to the backend");

    public void GetBalances(Action<IReadOnlyList<CurrencyBalance>> onSuccess, Action<BackendError> onError)
    {
        if (ChilliConnectManager.ChilliConnect is not { } client)
        {
            onError(NotConnected);
            return;
        }
        client.Economy.GetCurrencyBalance(new GetCurrencyBalanceRequest(), (_, r) => onSuccess(r.Balances), (_, e) => onError(e));
    }

    public void Add(string currencyKey, int amount, Action<CurrencyChangeResponse> onSuccess, Action<BackendError> onError)
    {
        if (ChilliConnectManager.ChilliConnect is not { } client)
        {
            // This runs before the method returns, so the caller must have its own state ready
            // first; Pump sets inFlight before it sends.
            onError(NotConnected);
            return;
        }
        client.Economy.AddCurrencyBalance(new CurrencyChangeRequest(currencyKey, amount), (_, r) => onSuccess(r), (_, e) => onError(e));
    }

    /// <summary>
    /// Takes the size of the debit, not a signed change: Send turns -30 into 30.
    /// </summary>
    public void Remove(string currencyKey, int amount, Action<CurrencyChangeResponse> onSuccess, Action<BackendError> onError)
    {
        if (ChilliConnectManager.ChilliConnect is not { } client)
        {
            onError(NotConnected);
            return;
        }
        client.Economy.RemoveCurrencyBalance(new CurrencyChangeRequest(currencyKey, amount), (_, r) => onSuccess(r), (_, e) => onError(e));
    }
}
