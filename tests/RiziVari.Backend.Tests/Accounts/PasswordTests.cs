/*
 * Follows a password through its life: set on a fresh account, changed with the current one, and
 * reset with a mailed code. Secured prepares the account, and LogsIn shows which password counts
 * afterwards. Reset codes are taken from where the service leaves its mail: Mails lists the files
 * in the outbox folder and CodeIn cuts the code out of one. The tests that pick a mail by index
 * rely on file names sorting in the order of the requests.
 */
using System.Text.RegularExpressions;
using RiziVari.Backend.Contracts.Core;

namespace RiziVari.Backend.Tests.Accounts;

/// <summary>Changing a password needs the current one; a forgotten one is reset through a one-time code sent by mail.</summary>
public class PasswordTests : BackendTest
{
    private Player Secured(string email = "putter@example.com", string password = "secret1")
    {
        var p = NewPlayer();
        _ = Service.SetPlayerDetails(p.Token, new() { Email = email, Password = password }).Value;
        return p;
    }

    private bool LogsIn(string email, string password) => Service.LogInUsingEmail(new(email, password)).IsSuccess;

    /// <summary>
    /// The folder may not exist before a first mail is written, which counts as no mails. Sorting
    /// by ordinal name gives a fixed order, as GetFiles promises none.
    /// </summary>
    private string[] Mails() =>
        Directory.Exists(Service.MailOutboxFolder) ? Directory.GetFiles(Service.MailOutboxFolder, "*.eml").Order(StringComparer.Ordinal).ToArray() : [];

    /// <summary>
    /// The code is a line of its own after a blank line, at least 20 characters from the URL-safe
    /// Base64 alphabet. Without a match the group is empty and the result is "", not an exception,
    /// so a test that needs a code should check for that.
    /// </summary>
    private static string CodeIn(string mail) => Regex.Match(File.ReadAllText(mail), @"\r\n\r\n([A-Za-z0-9_-]{20,})\r\n").Groups[1].Value;

    [StorageTheory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("wrong12", false)]
    [InlineData("secret1", true)]
    public void ChangingThePasswordNeedsTheCurrentOne(string? current, bool changed)
    {
        var p = Secured();

        var result = Service.SetPlayerDetails(p.Token, new() { Password = "better22", CurrentPassword = current });

        Assert.Equal(changed, result.IsSuccess);
        // The refusal names the field to blame, with exactly one message under "Password".
        if (!changed) Assert.Single(FieldMessages(Fails(result, ErrorCodes.InvalidCredentials), "Password"));
        // Exactly one of the two passwords works afterwards. The wrong tries in a case number two
        // at most, short of the five that would make the login back off.
        Assert.Equal(changed, LogsIn("putter@example.com", "better22"));
        Assert.Equal(!changed, LogsIn("putter@example.com", "secret1"));
    }

    /// <summary>
    /// NewPlayer sets no password, so this is the first one and CurrentPassword is left out.
    /// </summary>
    [StorageFact]
    public void SecuringAnAccountWithoutAPasswordNeedsNoCurrentOne() =>
        Assert.True(Service.SetPlayerDetails(NewPlayer().Token, new() { Email = "new@example.com", Password = "secret1" }).IsSuccess);

    [StorageFact]
    public void AResetMailCarriesACodeThatSetsANewPasswordOnce()
    {
        Secured();
        // The capital P differs from the stored address: the lookup ignores case, and the mail
        // goes to the address as stored.
        Assert.True(Service.RequestPasswordReset(new("Putter@example.com")).IsSuccess);

        var mail = Assert.Single(Mails());
        var text = File.ReadAllText(mail);
        Assert.StartsWith("To: putter@example.com\r\n", text);
        var code = CodeIn(mail);
        Assert.NotEqual("", code);

        Assert.True(Service.ResetPassword(new(code, "fresh333")).IsSuccess);
        Assert.True(LogsIn("putter@example.com", "fresh333"));
        Assert.False(LogsIn("putter@example.com", "secret1"));
        // The code was spent by the first reset. The login below shows that the refused second one
        // left the password alone.
        Fails(Service.ResetPassword(new(code, "again444")), ErrorCodes.InvalidCredentials);
        Assert.True(LogsIn("putter@example.com", "fresh333"));
    }

    [StorageFact]
    public void AResetCodeExpiresAndANewerRequestReplacesIt()
    {
        Secured();
        _ = Service.RequestPasswordReset(new("putter@example.com")).Value;
        // One minute past the hour is enough for the code to have expired.
        Clock.Advance(TimeSpan.FromMinutes(61));
        Fails(Service.ResetPassword(new(CodeIn(Mails()[0]), "fresh333")), ErrorCodes.InvalidCredentials);

        _ = Service.RequestPasswordReset(new("putter@example.com")).Value;
        // The second between the requests gives the two mails different times.
        Clock.Advance(TimeSpan.FromSeconds(1));
        _ = Service.RequestPasswordReset(new("putter@example.com")).Value;
        var mails = Mails();
        // The expired mail is still in the outbox at index 0, so the replaced code is at 1 and the
        // valid one at 2.
        Assert.Equal(3, mails.Length);
        Fails(Service.ResetPassword(new(CodeIn(mails[1]), "fresh333")), ErrorCodes.InvalidCredentials);
        Assert.True(Service.ResetPassword(new(CodeIn(mails[2]), "fresh333")).IsSuccess);
        Assert.True(LogsIn("putter@example.com", "fresh333"));
    }

    /// <summary>
    /// In the last case the code is bad as well, yet the answer is InvalidRequest: the password's
    /// form is checked before the code is looked up.
    /// </summary>
    [StorageTheory]
    [InlineData("", "fresh333", ErrorCodes.InvalidCredentials)]
    [InlineData("made-up-code-made-up-code", "fresh333", ErrorCodes.InvalidCredentials)]
    [InlineData("any", "short", ErrorCodes.InvalidRequest)]
    public void ABadCodeOrPasswordIsRefused(string code, string password, int error) =>
        Fails(Service.ResetPassword(new(code, password)), error);

    [StorageFact]
    public void AnUnknownAddressGetsTheSameAnswerAndNoMail()
    {
        // The request succeeds as it does for a known address; only the outbox shows the
        // difference.
        Assert.True(Service.RequestPasswordReset(new("nobody@example.com")).IsSuccess);
        Assert.Empty(Mails());
    }

    [StorageFact]
    public void TheCodeIsNotStoredInTheClear()
    {
        Secured();
        _ = Service.RequestPasswordReset(new("putter@example.com")).Value;
        var code = CodeIn(Mails()[0]);
        // A code sets a new password by itself, so reading the stored text must not be enough to
        // get one.
        Assert.DoesNotContain(code, Db.StoredText());
    }
}
