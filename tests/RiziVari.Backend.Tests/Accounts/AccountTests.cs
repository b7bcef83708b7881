/*
 * Tests the account calls of the service: creating players, logging in by secret, device or email,
 * linking devices, changing details and keeping sessions alive. Each test calls Service directly
 * and checks the returned value or the error code and its per-field messages. Session limits are
 * tested by moving the shared Clock forward, so no test waits. Tests on stored secrets search the
 * text of the database after the calls that write them.
 */
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Push;

namespace RiziVari.Backend.Tests.Accounts;

public class AccountTests : BackendTest
{
    [StorageFact]
    public void CreatedPlayerLogsInWithItsSecretAndGetsItsDetails()
    {
        var created = Service.CreatePlayer().Value;
        // The id must be 30 to 40 ASCII letters and digits, with nothing before or after.
        Assert.Matches("^[A-Za-z0-9]{30,40}$", created.ChilliConnectId);

        var login = Service.LogInUsingChilliConnect(new(created.ChilliConnectId, created.ChilliConnectSecret)).Value;
        var details = Service.GetPlayerDetails(login.ConnectAccessToken).Value;

        Assert.Equal(created.ChilliConnectId, login.ChilliConnectId);
        // Record equality compares all the properties at once. FriendLinkToken is cleared in a
        // copy first, because the test has no expected value for it; the rest must be the id and
        // empty strings.
        Assert.Equal(new GetPlayerDetailsResponse(created.ChilliConnectId, "", "", ""), details with { FriendLinkToken = null });
    }

    [StorageFact]
    public void WrongSecretAndUnknownIdFailAlikeWith1005()
    {
        var p = NewPlayer();
        var wrong = Fails(Service.LogInUsingChilliConnect(new(p.Id, p.Secret + "x")), ErrorCodes.InvalidCredentials);
        // Swapping the first character keeps the id's length and alphabet, so it fails as an
        // unknown id and not as a malformed one. The choice between A and B guarantees that the id
        // really changes.
        var unknown = Fails(Service.LogInUsingChilliConnect(new((p.Id[0] == 'A' ? "B" : "A") + p.Id[1..], p.Secret)), ErrorCodes.InvalidCredentials);
        var empty = Fails(Service.LogInUsingChilliConnect(new("", "")), ErrorCodes.InvalidCredentials);

        // Comparing the whole errors, not just their codes, keeps a differing message from
        // revealing which ids exist.
        Assert.Equal(wrong, unknown);
        Assert.Equal(wrong, empty);
    }

    [StorageTheory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not-a-session")]
    public void CallsWithoutAValidSessionFail(string? token) =>
        Fails(Service.GetPlayerDetails(token), ErrorCodes.InvalidSession);

    /// <summary>Days between uses of one session; it must survive them all unless it outlived its age limit.</summary>
    [StorageTheory]
    [InlineData(new[] { 13, 13 }, true)]
    [InlineData(new[] { 13, 13, 3 }, true)]
    [InlineData(new[] { 13, 13, 5 }, false)]
    [InlineData(new[] { 15 }, false)]
    [InlineData(new[] { 1, 14 }, false)]
    public void SessionsEndByAgeAndByIdleTime(int[] daysBetweenUses, bool validAtTheEnd)
    {
        // Each call is also a use that restarts the idle time. With gaps of 13 and 13 the session
        // is 26 days old and works; 3 more make 29, still valid, while 5 more make 31 and end it
        // by age. A single gap of 15 ends it by idleness, and so does a gap of exactly 14 after a
        // use on day 1.
        var p = NewPlayer();
        BackendResult<GetPlayerDetailsResponse>? last = null;
        foreach (var days in daysBetweenUses)
        {
            Clock.Advance(TimeSpan.FromDays(days));
            // Only the last result is checked. A session that ended at an earlier step stays
            // ended, so an early failure still shows in the cases that expect success.
            last = Service.GetPlayerDetails(p.Token);
        }
        Assert.Equal(validAtTheEnd, last!.IsSuccess);
        if (!validAtTheEnd) Assert.Equal(ErrorCodes.InvalidSession, last.Error!.ErrorCode);
    }

    [StorageFact]
    public void RefreshKeepsAnIdleSessionButNotPastItsAge()
    {
        // On day 20 the session is 10 days from its refresh but 20 from its creation, so it works
        // only because the refresh counted as a use. On day 31 the gap is just 11 days, so the
        // refusal comes from age.
        var p = NewPlayer();
        Clock.Advance(TimeSpan.FromDays(10));
        Assert.True(Service.RefreshSession(p.Token).IsSuccess);
        Clock.Advance(TimeSpan.FromDays(10));
        Assert.True(Service.GetPlayerDetails(p.Token).IsSuccess);
        Clock.Advance(TimeSpan.FromDays(11));
        Fails(Service.RefreshSession(p.Token), ErrorCodes.InvalidSession);
    }

    [StorageFact]
    public void LaunchesOnOneDeviceNeverLogOutAnotherDeviceInUse()
    {
        var p = NewPlayer();
        var firstLaunch = Service.LogInUsingChilliConnect(new(p.Id, p.Secret)).Value.ConnectAccessToken;
        // The 150 hourly logins span 6.25 days, well inside the idle and age limits seen above, so
        // a session lost here was pushed out by the number of sessions.
        for (var launch = 0; launch < 150; launch++)
        {
            Clock.Advance(TimeSpan.FromHours(1));
            _ = Service.LogInUsingChilliConnect(new(p.Id, p.Secret)).Value;
            // Launches 0, 10, 20 and so on use the first token, with ten new logins between uses.
            // It survives only if eviction goes by last use and not by creation; firstLaunch,
            // which is never used, must go.
            if (launch % 10 == 0) Assert.True(Service.GetPlayerDetails(p.Token).IsSuccess, $"launch {launch}");
        }

        Assert.True(Service.GetPlayerDetails(p.Token).IsSuccess);
        // The bound on sessions still holds: the least recently used went.
        Fails(Service.GetPlayerDetails(firstLaunch), ErrorCodes.InvalidSession);
    }

    [StorageFact]
    public void DeviceLoginCreatesOnlyWhenAskedAndFindsTheSamePlayerAgain()
    {
        // With the last argument false, an unknown device is refused and no player is created, so
        // the next login with true still reports PlayerCreated.
        Fails(Service.LogInUsingMobileDevice(new("device-1", "ANDROID", false)), ErrorCodes.InvalidCredentials);

        var first = Service.LogInUsingMobileDevice(new("device-1", "ANDROID", true)).Value;
        var again = Service.LogInUsingMobileDevice(new("device-1", "ANDROID", false)).Value;

        Assert.True(first.PlayerCreated);
        Assert.False(again.PlayerCreated);
        Assert.Equal(first.ChilliConnectId, again.ChilliConnectId);
        // The same player gets a new token at each login, so one device can hold several sessions.
        Assert.NotEqual(first.ConnectAccessToken, again.ConnectAccessToken);
    }

    [StorageFact]
    public void LinkWithUpdateMovesADeviceOnlyForACallerWhoLoggedInWithIt()
    {
        var phone = Service.LogInUsingMobileDevice(new("phone", "ANDROID", true)).Value;
        var other = Service.LogInUsingMobileDevice(new("tablet", "ANDROID", true)).Value;
        var b = NewPlayer();

        // Moving a linked device needs both the update flag and a session token obtained with that
        // same device. The four refusals cover neither, the flag alone, the flag with the tablet's
        // token, and the phone's token without the flag.
        Fails(Service.LinkMobileDevice(b.Token, new("phone", "ANDROID", false)), ErrorCodes.DeviceLinkedToOtherPlayer);
        Fails(Service.LinkMobileDevice(b.Token, new("phone", "ANDROID", true)), ErrorCodes.DeviceLinkedToOtherPlayer);
        Fails(Service.LinkMobileDevice(b.Token, new("phone", "ANDROID", true) { DeviceSessionToken = other.ConnectAccessToken }),
            ErrorCodes.DeviceLinkedToOtherPlayer);
        Fails(Service.LinkMobileDevice(b.Token, new("phone", "ANDROID", false) { DeviceSessionToken = phone.ConnectAccessToken }),
            ErrorCodes.DeviceLinkedToOtherPlayer);
        // The refused calls must leave no trace: the phone still logs in to its first player.
        Assert.Equal(phone.ChilliConnectId, Service.LogInUsingMobileDevice(new("phone", "ANDROID", false)).Value.ChilliConnectId);

        Assert.True(Service.LinkMobileDevice(b.Token, new("phone", "ANDROID", true) { DeviceSessionToken = phone.ConnectAccessToken }).IsSuccess);
        Assert.Equal(b.Id, Service.LogInUsingMobileDevice(new("phone", "ANDROID", false)).Value.ChilliConnectId);
        // Linking a device to the player who already has it succeeds without flag or token, so a
        // client can repeat the call.
        Assert.True(Service.LinkMobileDevice(b.Token, new("phone", "ANDROID", false)).IsSuccess);
    }

    [StorageFact]
    public void DeviceIdsAreStoredOnlyAsDigests()
    {
        const string device = "device-id-7f3a9c";
        var login = Service.LogInUsingMobileDevice(new(device, "ANDROID", true)).Value;
        var b = NewPlayer();
        _ = Service.LinkMobileDevice(b.Token, new("second-device-id-x1", "ANDROID", false)).Value;
        // The text is read after both a device login and a link, because each is a separate way
        // for a device id to reach storage.
        var bytes = Db.StoredText();
        Assert.DoesNotContain(device, bytes);
        Assert.DoesNotContain("second-device-id-x1", bytes);
        Assert.True(Service.GetPlayerDetails(login.ConnectAccessToken).IsSuccess);
    }

    [StorageFact]
    public void SecuredAccountLogsInByEmailAndBadCredentialsSayNothingAboutTheAccount()
    {
        var p = NewPlayer();
        var set = Service.SetPlayerDetails(p.Token, new() { Email = "golfer@example.com", Password = "secret1" }).Value;
        Assert.Equal("golfer@example.com", set.Email);

        var login = Service.LogInUsingEmail(new("golfer@example.com", "secret1")).Value;
        Assert.Equal(p.Id, login.ChilliConnectId);
        // The address is matched without regard to case.
        Assert.Equal(p.Id, Service.LogInUsingEmail(new("GOLFER@example.com", "secret1")).Value.ChilliConnectId);

        var wrongPassword = Fails(Service.LogInUsingEmail(new("golfer@example.com", "secret2")), ErrorCodes.InvalidCredentials);
        var noAccount = Fails(Service.LogInUsingEmail(new("nobody@example.com", "secret1")), ErrorCodes.InvalidCredentials);
        // A wrong password and an unknown address must give equal errors without field data, or
        // the answer would tell which addresses have accounts.
        Assert.Equal(wrongPassword, noAccount);
        Assert.Null(noAccount.ErrorData);
    }

    [StorageFact]
    public void EmailLoginWithMalformedFieldsNamesEachField()
    {
        // Malformed fields give InvalidRequest with a message per field, not InvalidCredentials.
        // Nothing is revealed by that, since the format can be judged without looking up an
        // account.
        var error = Fails(Service.LogInUsingEmail(new("no-at-sign", "123")), ErrorCodes.InvalidRequest);
        Assert.Single(FieldMessages(error, "Email"));
        Assert.Single(FieldMessages(error, "Password"));

        var onlyPassword = Fails(Service.LogInUsingEmail(new("a@example.com", "")), ErrorCodes.InvalidRequest);
        // A well-formed address must not be named when only the password is at fault.
        Assert.False(onlyPassword.ErrorData!.ContainsKey("Email"));
    }

    [StorageFact]
    public void AnAccountWithoutPasswordCannotBeEnteredByEmail()
    {
        var p = NewPlayer();
        // The password is left null, so the account has an address but nothing to check a login
        // against. It must answer with the usual credentials error.
        _ = Service.SetPlayerDetails(p.Token, new() { Email = "half@example.com" }).Value;
        Fails(Service.LogInUsingEmail(new("half@example.com", "whatever")), ErrorCodes.InvalidCredentials);
    }

    [StorageTheory]
    [InlineData("DisplayName", "a b", null, null)]
    [InlineData("DisplayName", "ab", null, null)]
    [InlineData("Email", null, "nope", null)]
    [InlineData("Password", null, null, "12345")]
    public void SetPlayerDetailsRefusesInvalidFieldsWithTheirName(string field, string? name, string? email, string? password)
    {
        var p = NewPlayer();
        // Each case fills one field with a bad value (a space, two characters, no at sign, five
        // characters) and leaves the others null, which means not to change them. The message must
        // be filed under the field at fault.
        var error = Fails(Service.SetPlayerDetails(p.Token, new() { DisplayName = name, Email = email, Password = password }),
            ErrorCodes.InvalidRequest);
        Assert.Single(FieldMessages(error, field));
    }

    [StorageFact]
    public void DisplayNameChangesAndAnEmailInUseIsRefused()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        Assert.Equal("Putter_1", Service.SetPlayerDetails(a.Token, new() { DisplayName = "Putter_1" }).Value.DisplayName);
        Assert.Equal("Putter_1", Service.GetPlayerDetails(a.Token).Value.DisplayName);

        _ = Service.SetPlayerDetails(a.Token, new() { Email = "taken@example.com" }).Value;
        // The address differs from the first player's only in case and still counts as taken. The
        // refusal must also leave the second player's own address empty.
        var error = Fails(Service.SetPlayerDetails(b.Token, new() { Email = "Taken@example.com" }), ErrorCodes.EmailInUse);
        Assert.Single(FieldMessages(error, "Email"));
        Assert.Equal("", Service.GetPlayerDetails(b.Token).Value.Email);
    }

    [StorageFact]
    public void PasswordResetSucceedsForAnyWellFormedAddress()
    {
        var p = NewPlayer();
        _ = Service.SetPlayerDetails(p.Token, new() { Email = "known@example.com", Password = "secret1" }).Value;

        Assert.True(Service.RequestPasswordReset(new("known@example.com")).IsSuccess);
        // An unknown address gets the same success as a known one, so the call cannot be used to
        // find accounts. Only a malformed address is refused.
        Assert.True(Service.RequestPasswordReset(new("unknown@example.com")).IsSuccess);
        Assert.Single(FieldMessages(Fails(Service.RequestPasswordReset(new("bad")), ErrorCodes.InvalidRequest), "Email"));
    }

    [StorageFact]
    public void SecretsPasswordsAndTokensAreNotStoredInTheClear()
    {
        var p = NewPlayer();
        _ = Service.SetPlayerDetails(p.Token, new() { Email = "x@example.com", Password = "Password123" }).Value;
        _ = Service.RegisterToken(p.Token, new("FCM", "device-token-xyz")).Value;
        // The text is read last, once the player's secret, session token, password and push token
        // have all passed through the service.
        var text = Db.StoredText();
        Assert.DoesNotContain(p.Secret, text);
        Assert.DoesNotContain("Password123", text);
        Assert.DoesNotContain(p.Token, text);
        Assert.DoesNotContain("device-token-xyz", text);
    }

    [StorageFact]
    public void RecordsHoldingSecretsDoNotPrintThem()
    {
        var created = Service.CreatePlayer().Value;
        var login = Service.LogInUsingChilliConnect(new(created.ChilliConnectId, created.ChilliConnectSecret)).Value;

        // A C# record's generated ToString prints its public properties, so types that carry
        // secrets need their own printing. A new record or property holding a secret belongs in
        // this list.
        Assert.DoesNotContain(created.ChilliConnectSecret, created.ToString());
        Assert.DoesNotContain(created.ChilliConnectSecret, new LogInUsingChilliConnectRequest(created.ChilliConnectId, created.ChilliConnectSecret).ToString());
        Assert.DoesNotContain(login.ConnectAccessToken, login.ToString());
        Assert.DoesNotContain("pw-123456", new LogInUsingEmailRequest("a@b.c", "pw-123456").ToString());
        Assert.DoesNotContain("pw-123456", new SetPlayerDetailsRequest { Password = "pw-123456" }.ToString());
        Assert.DoesNotContain("tok-1", new RegisterTokenRequest("FCM", "tok-1").ToString());
        Assert.DoesNotContain("dev-9", new LogInUsingMobileDeviceRequest("dev-9", "ANDROID", true).ToString());
        Assert.DoesNotContain("dev-9", new LinkMobileDeviceRequest("dev-9", "ANDROID", true).ToString());
        // DeviceSessionToken is set by initializer and not through the constructor, so it gets a
        // check separate from the device id's.
        Assert.DoesNotContain("sess-1", new LinkMobileDeviceRequest("d", "ANDROID", true) { DeviceSessionToken = "sess-1" }.ToString());
    }
}
