/*
 * Tests what a second, stolen session can and cannot do to an account that has an address and a
 * password. Most tests start from SecuredWithStolenSession, act through one of its two tokens,
 * then probe the tokens with SessionWorks or read the mails the service wrote to its outbox
 * folder. A test that counts mails relies on the outbox holding none before its first request.
 */
using System.Text.RegularExpressions;
using RiziVari.Backend.Contracts.Core;

namespace RiziVari.Backend.Tests.Accounts;

/// <summary>
/// A session that falls into the wrong hands cannot take the account: the owner's address and password stay his, a
/// new password or a reset signs everyone else out, and a logout ends the session at the service.
/// </summary>
public class AccountSafetyTests : BackendTest
{
    private const string Address = "owner@example.com";
    private const string Password = "owner-pw1";

    /// <summary>The owner's secured account with two sessions: his own and the one a thief copied.</summary>
    private (Player Owner, string Thief) SecuredWithStolenSession()
    {
        var owner = NewPlayer();
        _ = Service.SetPlayerDetails(owner.Token, new() { Email = Address, Password = Password }).Value;
        // The copied session is an ordinary email login, so it is a token separate from the
        // owner's but on the same account.
        var thief = Service.LogInUsingEmail(new(Address, Password)).Value.ConnectAccessToken;
        return (owner, thief);
    }

    /// <summary>
    /// Reading the player's details serves as the probe, because it needs a valid session and
    /// changes no details.
    /// </summary>
    private bool SessionWorks(string token) => Service.GetPlayerDetails(token).IsSuccess;

    /// <summary>
    /// A missing folder counts as no mail, so this can be called before the first one is written.
    /// Ordinal sorting makes the order independent of the file system and culture.
    /// </summary>
    private string[] Mails() =>
        Directory.Exists(Service.MailOutboxFolder) ? Directory.GetFiles(Service.MailOutboxFolder, "*.eml").Order(StringComparer.Ordinal).ToArray() : [];

    /// <summary>
    /// The code is expected alone on the line after a blank one, as 20 or more letters, digits,
    /// underscores or hyphens. If the mail's layout changes, this gives an empty string and does
    /// not throw.
    /// </summary>
    private static string CodeIn(string mail) => Regex.Match(File.ReadAllText(mail), @"\r\n\r\n([A-Za-z0-9_-]{20,})\r\n").Groups[1].Value;

    [StorageTheory]
    [InlineData(null)]
    [InlineData("wrong-pw9")]
    public void AStolenSessionCannotMoveTheAddressAndSoTheResetMailStillReachesTheOwner(string? current)
    {
        var (owner, thief) = SecuredWithStolenSession();

        // The two cases are no current password (null) and a wrong one. Both must be refused,
        // although the session itself is valid.
        var error = Fails(Service.SetPlayerDetails(thief, new() { Email = "thief@example.com", CurrentPassword = current }),
            ErrorCodes.InvalidCredentials);

        Assert.Single(FieldMessages(error, "Password"));
        Assert.Equal(Address, Service.GetPlayerDetails(owner.Token).Value.Email);
        _ = Service.RequestPasswordReset(new("thief@example.com")).Value;
        // The request for the thief's address succeeds but writes nothing, which shows the address
        // did not move. This check must precede the owner's request, whose mail lands in the same
        // folder.
        Assert.Empty(Mails());
        _ = Service.RequestPasswordReset(new(Address)).Value;
        Assert.StartsWith($"To: {Address}\r\n", File.ReadAllText(Assert.Single(Mails())));
        Assert.True(Service.LogInUsingEmail(new(Address, Password)).IsSuccess);
    }

    [StorageFact]
    public void TheOwnerMovesHisAddressWithHisPassword()
    {
        var (owner, _) = SecuredWithStolenSession();
        Assert.Equal("new@example.com",
            Service.SetPlayerDetails(owner.Token, new() { Email = "new@example.com", CurrentPassword = Password }).Value.Email);
        // Only the address was sent as a change, so the old password must still work with the new
        // address.
        Assert.True(Service.LogInUsingEmail(new("new@example.com", Password)).IsSuccess);
    }

    [StorageFact]
    public void ANewPasswordSignsOutEveryOtherSessionAndKeepsTheChangersOwn()
    {
        var (owner, thief) = SecuredWithStolenSession();
        var device = Service.LogInUsingMobileDevice(new("owners-phone", "ANDROID", true)).Value;
        // The phone's first login created a player of its own, so moving it to the owner takes
        // both the update flag and the session token obtained with that device. The next login
        // then gives a third session on the owner's account.
        _ = Service.LinkMobileDevice(owner.Token, new("owners-phone", "ANDROID", true) { DeviceSessionToken = device.ConnectAccessToken }).Value;
        var phone = Service.LogInUsingMobileDevice(new("owners-phone", "ANDROID", false)).Value.ConnectAccessToken;

        _ = Service.SetPlayerDetails(owner.Token, new() { Password = "fresh-pw2", CurrentPassword = Password }).Value;

        Assert.True(SessionWorks(owner.Token));
        Assert.False(SessionWorks(thief));
        Assert.False(SessionWorks(phone));
        // The phone gets back in by its device, the thief not by the old password.
        Assert.True(Service.LogInUsingMobileDevice(new("owners-phone", "ANDROID", false)).IsSuccess);
        Assert.False(Service.LogInUsingEmail(new(Address, Password)).IsSuccess);
    }

    [StorageFact]
    public void AResetSignsOutEverySession()
    {
        var (owner, thief) = SecuredWithStolenSession();
        _ = Service.RequestPasswordReset(new(Address)).Value;

        _ = Service.ResetPassword(new(CodeIn(Assert.Single(Mails())), "fresh-pw2")).Value;

        // Unlike a password change made within a session, a reset by mailed code spares no
        // session, not even the owner's.
        Assert.False(SessionWorks(owner.Token));
        Assert.False(SessionWorks(thief));
        Assert.True(Service.LogInUsingEmail(new(Address, "fresh-pw2")).IsSuccess);
    }

    [StorageFact]
    public void LoggingOutEndsThatSessionOnly()
    {
        var (owner, thief) = SecuredWithStolenSession();

        Assert.True(Service.LogOut(thief).IsSuccess);

        Assert.False(SessionWorks(thief));
        // Logging out twice is an error, not a quiet success: the token is already invalid.
        Fails(Service.LogOut(thief), ErrorCodes.InvalidSession);
        Assert.True(SessionWorks(owner.Token));
    }

    [StorageFact]
    public void MailsAndTheirFolderAreReadableByTheServicesUserOnly()
    {
        if (OperatingSystem.IsWindows()) return; // Unix file modes; the service's hosts run on Linux
        _ = SecuredWithStolenSession();
        // A folder left open by an older service is closed up by the next mail.
        Directory.CreateDirectory(Service.MailOutboxFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        _ = Service.RequestPasswordReset(new(Address)).Value;

        // The folder starts as 755, less the process's umask, and must end as exactly 700, with
        // the mail file at 600. Equality also catches a missing owner permission.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Service.MailOutboxFolder));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Assert.Single(Mails())));
    }
}
