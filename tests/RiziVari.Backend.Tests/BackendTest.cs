/*
 * Gives each test its own database, clock and service, with helpers to make players and check
 * refusals. The constructor builds Service from Options; NewService adds more services that share
 * the same storage and clock, so what one writes the others see. NewPlayer creates an account and
 * logs it in, and Fails and FieldMessages take a refusal apart. Dispose closes every service made
 * here.
 */
using RiziVari.Backend.Accounts;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Core;

namespace RiziVari.Backend.Tests;

/// <summary>A fresh service on its own temporary database (the test case's storage) with a fake clock.</summary>
public abstract class BackendTest : IDisposable
{
    protected static readonly DateTime Start = new(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc);

    protected readonly TestStorage Db = new();
    protected readonly FakeClock Clock = new(Start);
    protected readonly BackendService Service;
    private readonly List<BackendService> services = [];

    protected BackendTest() => Service = NewService();

    /// <summary>
    /// Called from the base constructor, so an override must not rely on anything its own class's
    /// constructor sets. Ten iterations keep password hashing quick.
    /// </summary>
    protected virtual BackendOptions Options => new() { Pbkdf2Iterations = 10, MatchOfTheDayTypeKey = null };

    protected BackendService NewService(ISocialIdentityVerifier? social = null) => NewService(Options, social);

    /// <summary>Another service on the test's database, as another process or host would be; closed with the test.</summary>
    protected BackendService NewService(BackendOptions options, ISocialIdentityVerifier? social = null)
    {
        var service = new BackendService(Db.Storage, Clock, Db.Options(options), social);
        // A List is not safe for concurrent adds, so the lock lets a test create services from
        // several threads.
        lock (services) services.Add(service);
        return service;
    }

    public void Dispose()
    {
        // Services go first, as they still use the database that is disposed after them.
        foreach (var s in services) s.Dispose();
        Db.Dispose();
    }

    /// <summary>
    /// Token is the session from the login; Secret is the device secret that can open another one.
    /// </summary>
    protected sealed record Player(string Id, string Token, string Secret);

    protected Player NewPlayer(string? displayName = null, BackendService? service = null)
    {
        var s = service ?? Service;
        var created = s.CreatePlayer(new CreatePlayerRequest { DisplayName = displayName }).Value;
        var login = s.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(created.ChilliConnectId, created.ChilliConnectSecret)).Value;
        return new Player(created.ChilliConnectId, login.ConnectAccessToken, created.ChilliConnectSecret);
    }

    /// <summary>
    /// Returns the error so a caller can go on to check its details. An unexpected success is
    /// reported with its response.
    /// </summary>
    protected static BackendError Fails<T>(BackendResult<T> result, int code) where T : class
    {
        Assert.False(result.IsSuccess, $"expected error {code}, got success {result.Response}");
        Assert.Equal(code, result.Error!.ErrorCode);
        return result.Error;
    }

    /// <summary>
    /// The error data is loosely typed, so the assertion checks that the field really holds a list
    /// of messages before handing it over.
    /// </summary>
    protected static IReadOnlyList<string> FieldMessages(BackendError error, string field) =>
        Assert.IsAssignableFrom<IReadOnlyList<string>>(error.ErrorData![field]);
}
