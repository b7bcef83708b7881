using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Game.Economy.Wallet;

namespace RiziVari.Game.Tests.Economy;

/// <summary>
/// The wallet's backend on a real service whose answers are held back: each request is applied (or
/// refused) when it is made, and its answer is delivered only when the test releases it, in any order.
/// </summary>
public sealed class HeldCurrencyRequests : ICurrencyRequests
{
    private readonly BackendService service;
    private readonly string token;
    private readonly List<Action> held = new();

    public HeldCurrencyRequests(BackendService service, string token)
    {
        this.service = service;
        this.token = token;
    }

    /// <summary>Refuses the next request without applying it, as a transport error would.</summary>
    public bool FailNext { get; set; }

    public int HeldCount => held.Count;

    public int Sent { get; private set; }

    public static HeldCurrencyRequests ForNewPlayer(BackendService service, out string playerId)
    {
        var created = service.CreatePlayer(new CreatePlayerRequest()).Value;
        var login = service.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(created.ChilliConnectId, created.ChilliConnectSecret)).Value;
        playerId = login.ChilliConnectId;
        return new HeldCurrencyRequests(service, login.ConnectAccessToken);
    }

    public int BackendBalance(string key) =>
        service.GetCurrencyBalance(token).Value.Balances.FirstOrDefault(b => b.Key == key)?.Balance ?? 0;

    public void Deposit(string key, int amount) => _ = service.AddCurrencyBalance(token, new CurrencyChangeRequest(key, amount)).Value;

    public void GetBalances(Action<IReadOnlyList<CurrencyBalance>> onSuccess, Action<BackendError> onError) =>
        Hold(() => service.GetCurrencyBalance(token), r => onSuccess(r.Balances), onError);

    public void Add(string currencyKey, int amount, Action<CurrencyChangeResponse> onSuccess, Action<BackendError> onError) =>
        Hold(() => service.AddCurrencyBalance(token, new CurrencyChangeRequest(currencyKey, amount)), onSuccess, onError);

    public void Remove(string currencyKey, int amount, Action<CurrencyChangeResponse> onSuccess, Action<BackendError> onError) =>
        Hold(() => service.RemoveCurrencyBalance(token, new CurrencyChangeRequest(currencyKey, amount)), onSuccess, onError);

    /// <summary>Delivers one held answer; false when none is held.</summary>
    public bool Release(int index)
    {
        if (held.Count == 0) return false;
        index %= held.Count;
        var answer = held[index];
        held.RemoveAt(index);
        answer();
        return true;
    }

    public void ReleaseAll()
    {
        while (Release(0))
        {
        }
    }

    private void Hold<T>(Func<BackendResult<T>> apply, Action<T> onSuccess, Action<BackendError> onError) where T : class
    {
        Sent++;
        if (FailNext)
        {
            // A transport failure: the request never reached the service.
            FailNext = false;
            held.Add(() => onError(new BackendError(ErrorCodes.Unexpected, "connection lost")));
            return;
        }
        var applied = apply();
        held.Add(applied.IsSuccess ? () => onSuccess(applied.Response!) : () => onError(applied.Error!));
    }
}
