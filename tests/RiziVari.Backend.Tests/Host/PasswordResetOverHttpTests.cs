/*
 * Walks through a forgotten password over HTTP: a player gets an email and a password, asks for a
 * reset, and the test reads the code from the mail file in the storage's outbox folder. The code
 * then sets a new password, which must log in, and a second use of the same code must fail. Each
 * step depends on the one before, so the statuses are checked along the way.
 */
using System.Text.RegularExpressions;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;

namespace RiziVari.Backend.Tests.Host;

/// <summary>The reset runs over the host as in process: the mail lands in the outbox beside the host's database.</summary>
[TestKind(TestKind.ProcessAndHttp)]
public class PasswordResetOverHttpTests
{
    [StorageFact]
    public void ACodeFromTheOutboxSetsANewPasswordThroughTheHost()
    {
        using var host = RunningHost.Start();
        var player = host.NewPlayer();
        Assert.Equal(200, host.Call<SetPlayerDetailsResponse>("SetPlayerDetails",
            RunningHost.Json(new SetPlayerDetailsRequest { Email = "far@example.com", Password = "secret1" }), player.Token).Status);
        Assert.Equal(200, host.Call<Empty>("RequestPasswordReset", RunningHost.Json(new RequestPasswordResetRequest("far@example.com")), null).Status);

        // The host started here has a storage of its own, so exactly one mail is expected.
        var mail = Assert.Single(Directory.GetFiles(host.Storage.MailOutboxFolder, "*.eml"));
        // The code is the first line after the blank line that ends the mail's headers: at least
        // 20 letters, digits, "_" or "-". Without a match the value is an empty string.
        var code = Regex.Match(File.ReadAllText(mail), @"\r\n\r\n([A-Za-z0-9_-]{20,})\r\n").Groups[1].Value;

        Assert.Equal(200, host.Call<Empty>("ResetPassword", RunningHost.Json(new ResetPasswordRequest(code, "fresh333")), null).Status);
        Assert.Equal(200, host.Call<LoginResponse>("LogInUsingEmail", RunningHost.Json(new LogInUsingEmailRequest("far@example.com", "fresh333")), null).Status);
        Assert.NotEqual(200, host.Call<Empty>("ResetPassword", RunningHost.Json(new ResetPasswordRequest(code, "again444")), null).Status);
    }
}
