/*
 * Links a Facebook account on a host with a known social token key, using three tokens: one signed
 * with that key, one signed with another, and a bare account id. Token builds the payload and
 * signs it, and the theory's rows decide which form is sent. Only the first may succeed; the
 * others must give the error for an invalid token.
 */
using System.Security.Cryptography;
using System.Text;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;

namespace RiziVari.Backend.Tests.Host;

/// <summary>The host checks social tokens with the key of its settings: a signed token links, a bare account id does not.</summary>
[TestKind(TestKind.ProcessAndHttp)]
public class SocialLinkOverHttpTests
{
    private static string B64(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// The token is the encoded payload, a dot and the encoded HMAC of the payload's bytes. It
    /// expires an hour from now, so age is no reason to refuse it. The account goes into the JSON
    /// unescaped and must hold no quotes or backslashes.
    /// </summary>
    private static string Token(string account, string key)
    {
        var body = Encoding.UTF8.GetBytes($$"""{"sub":"{{account}}","name":"Ann","friends":[],"exp":{{DateTimeOffset.UtcNow.AddHours(1).ToUnixTimeSeconds()}}}""");
        return B64(body) + "." + B64(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), body));
    }

    [StorageTheory]
    [InlineData("host-key", 200)]
    [InlineData("another-key", 0)]
    [InlineData(null, 0)]
    public void OnlyATokenSignedWithTheSettingsKeyLinks(string? signedWith, int status)
    {
        using var host = RunningHost.Start("--Backend:SocialTokenKey=host-key");
        var player = host.NewPlayer();
        var token = signedWith is null ? "fnann" : Token("fnann", signedWith);
        var result = host.Call<Empty>("LinkFacebookAccount", RunningHost.Json(new LinkFacebookAccountRequest(token, true, true)), player.Token);
        // The 0 in the other rows is no HTTP status; it means that the error code is checked
        // instead.
        if (status == 200) Assert.Equal(200, result.Status);
        else Assert.Equal(ErrorCodes.SocialTokenInvalid, result.Error?.ErrorCode);
    }
}
