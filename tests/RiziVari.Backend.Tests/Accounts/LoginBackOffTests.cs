/*
 * Drives the login back-off through the service's own calls and moves only the fake clock, so
 * waits of many hours take no real time. Login secures one account and returns a function that
 * tries it with the right or a wrong password, and Code turns each answer into a number to
 * compare. The tests follow the wait as it doubles, ends, is reset and meets its cap, then check
 * two neighbours of the e-mail login: the device secret, which has no back-off, and the
 * current-password check, which shares it.
 */
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;

namespace RiziVari.Backend.Tests.Accounts;

/// <summary>
/// After five failed password logins in a row an account answers nothing for a while, and each further failure doubles
/// the wait. An address that belongs to no account answers exactly alike, so the answers never tell which exist.
/// </summary>
public class LoginBackOffTests : BackendTest
{
    private const string Address = "golfer@example.com";
    private const string Password = "right-pw1";

    /// <summary>An e-mail login to an account that exists or not, with the right password or a wrong one.</summary>
    private Func<bool, BackendResult<LoginResponse>> Login(bool exists)
    {
        // The account is created in both cases, so the two runs differ only in the address they
        // try.
        var p = NewPlayer();
        _ = Service.SetPlayerDetails(p.Token, new() { Email = Address, Password = Password }).Value;
        return right => Service.LogInUsingEmail(new(exists ? Address : "nobody@example.com", right ? Password : "wrong-pw1"));
    }

    /// <summary>
    /// Zero stands for success, so a single comparison covers either outcome.
    /// </summary>
    private static int Code(BackendResult<LoginResponse> result) => result.IsSuccess ? 0 : result.Error!.ErrorCode;

    [StorageTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void FiveFailuresBackTheAccountOffAndEachFurtherOneDoublesTheWait(bool exists)
    {
        var login = Login(exists);
        var answers = Enumerable.Range(0, 5).Select(_ => Code(login(false))).ToList();
        Assert.All(answers, code => Assert.Equal(ErrorCodes.InvalidCredentials, code));

        // Backing off, even the right secret gets no answer, for a known account and an unknown one alike.
        var waiting = login(true);
        Assert.Equal(ErrorCodes.LoginBackingOff, Code(waiting));
        // The first wait is already over after the 31 seconds advanced below, so the message
        // rounds up to whole minutes.
        Assert.Equal("Too many failed attempts; try again in 1 minute.", waiting.Error!.ErrorDescription);

        Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.Equal(ErrorCodes.InvalidCredentials, Code(login(false)));
        // The sixth failure started a longer wait: 31 seconds after it the wait still holds, 61
        // seconds after it the wait is over. The refused try in between did not start it afresh.
        Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.Equal(ErrorCodes.LoginBackingOff, Code(login(true)));
        Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(exists ? 0 : ErrorCodes.InvalidCredentials, Code(login(true)));
    }

    [StorageFact]
    public void ASuccessStartsTheCountAgainAndTheWaitNeverPassesItsCap()
    {
        var login = Login(true);
        for (var i = 0; i < 4; i++) _ = login(false);
        Assert.True(login(true).IsSuccess);
        // Without the reset these would be failures five to eight in a row: the fifth would start
        // a wait and the sixth would get LoginBackingOff.
        for (var i = 0; i < 4; i++) Assert.Equal(ErrorCodes.InvalidCredentials, Code(login(false)));

        // These bring the row to 24 failures. The fifth starts the first wait, so 19 uncapped
        // doublings would make the last one 524,288 times as long; a login 15 minutes later
        // succeeds only because of the cap.
        for (var i = 0; i < 20; i++)
        {
            _ = login(false);
            Clock.Advance(TimeSpan.FromMinutes(15));
        }
        Assert.True(login(true).IsSuccess);
    }

    [StorageFact]
    public void AHostWithLongWaitsStillAnswersAfterAnyNumberOfFailures()
    {
        var service = NewService(Options with { LoginBackOff = TimeSpan.FromHours(1), MaxLoginBackOff = TimeSpan.FromHours(20) });
        var p = NewPlayer(service: service);
        _ = service.SetPlayerDetails(p.Token, new() { Email = Address, Password = Password }).Value;
        // Sixty failures would double the hour 55 times, but a TimeSpan overflows at the 28th
        // doubling, so the cap has to hold before the product does. Each try comes exactly 20
        // hours after the one before, so a wait must also be over at its very end.
        for (var i = 0; i < 60; i++)
        {
            Clock.Advance(TimeSpan.FromHours(20));
            Fails(service.LogInUsingEmail(new(Address, "wrong-pw1")), ErrorCodes.InvalidCredentials);
        }
        Clock.Advance(TimeSpan.FromHours(20));
        Assert.True(service.LogInUsingEmail(new(Address, Password)).IsSuccess);
    }

    [StorageFact]
    public void ADevicesSecretNeverBacksOffSinceIdsArePublicAndTheSecretCannotBeGuessed()
    {
        var p = NewPlayer();
        // Ten wrong secrets are twice the number that backs off an e-mail login.
        for (var i = 0; i < 10; i++) Fails(Service.LogInUsingChilliConnect(new(p.Id, $"guess-{i}")), ErrorCodes.InvalidCredentials);
        Assert.True(Service.LogInUsingChilliConnect(new(p.Id, p.Secret)).IsSuccess);
    }

    [StorageFact]
    public void GuessingTheCurrentPasswordWithAStolenSessionBacksTheAccountOffToo()
    {
        var p = NewPlayer();
        _ = Service.SetPlayerDetails(p.Token, new() { Email = Address, Password = Password }).Value;
        for (var i = 0; i < 5; i++)
            Fails(Service.SetPlayerDetails(p.Token, new() { Email = "thief@example.com", CurrentPassword = $"guess-{i:000}" }), ErrorCodes.InvalidCredentials);

        // The right password is refused too, here and at the login below: both routes feed one
        // count, so switching between them gains no extra guesses.
        Fails(Service.SetPlayerDetails(p.Token, new() { Email = "thief@example.com", CurrentPassword = Password }), ErrorCodes.LoginBackingOff);
        Fails(Service.LogInUsingEmail(new(Address, Password)), ErrorCodes.LoginBackingOff);
        Assert.Equal(Address, Service.GetPlayerDetails(p.Token).Value.Email);
    }

    [StorageFact]
    public void ATakenAndAFreeAddressGetTheSameAnswersWhereTheFlowAllowsIt()
    {
        // Called for its setup alone; the returned function is not needed.
        _ = Login(true);
        var taken = (Service.RequestPasswordReset(new(Address)), Service.LogInUsingEmail(new(Address, "wrong-pw1")));
        var free = (Service.RequestPasswordReset(new("free@example.com")), Service.LogInUsingEmail(new("free@example.com", "wrong-pw1")));

        Assert.Equal((true, Empty.Value), (taken.Item1.IsSuccess, taken.Item1.Response));
        Assert.Equal((true, Empty.Value), (free.Item1.IsSuccess, free.Item1.Response));
        Assert.Equal(taken.Item2.Error, free.Item2.Error);
    }
}
