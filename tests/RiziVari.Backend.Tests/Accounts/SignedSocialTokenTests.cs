/*
 * Builds provider tokens by hand and checks which ones SignedSocialTokenVerifier accepts. A token
 * is the Base64 payload, a dot and the Base64 HMAC of that payload; Sign makes both halves with
 * B64, and Expiry sets the end relative to the fake clock. Most tests ask the verifier directly,
 * and the last also links an account through a service given the same key.
 */
using System.Security.Cryptography;
using System.Text;
using RiziVari.Backend.Accounts;
using RiziVari.Backend.Contracts.Core;

namespace RiziVari.Backend.Tests.Accounts;

/// <summary>The provider's signed tokens: only a well-formed, correctly signed, unexpired token names an account.</summary>
public class SignedSocialTokenTests : BackendTest
{
    private const string Key = "provider-key-for-tests";

    /// <summary>
    /// URL-safe Base64 without padding: the bytes FB FF encode as "+/8=" and come out as "-_8".
    /// </summary>
    private static string B64(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// The HMAC covers the raw payload bytes, not their Base64 text, so a verifier has to decode
    /// the first half before it can compare.
    /// </summary>
    private static string Sign(string payload, string key = Key)
    {
        var body = Encoding.UTF8.GetBytes(payload);
        return B64(body) + "." + B64(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), body));
    }

    /// <summary>
    /// Whole Unix seconds from the fake clock; a negative number of hours gives a time already
    /// past, -0.01 being 36 seconds ago.
    /// </summary>
    private long Expiry(double hours) => new DateTimeOffset(Clock.UtcNow.AddHours(hours)).ToUnixTimeSeconds();

    [Fact]
    public void AGoodTokenNamesTheAccountItsNameAndFriends()
    {
        var verifier = new SignedSocialTokenVerifier(Key, Clock);
        var identity = verifier.Verify(Sign($$"""{"sub":"fn-ann","name":"Ann","friends":["fn-bob"],"exp":{{Expiry(1)}}}"""));
        // The null-conditional reads turn a refused token into a failed comparison, and Single
        // requires exactly one friend.
        Assert.Equal(("fn-ann", "Ann", "fn-bob"), (identity?.SocialId, identity?.Name, identity?.FriendSocialIds.Single()));
    }

    public static TheoryData<string> BadTokens()
    {
        // Member data is static and cannot reach the test's clock, so the expiry is a fixed time
        // well after the clock's start. No token below is refused merely for being old.
        var exp = new DateTimeOffset(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc)).ToUnixTimeSeconds();
        var good = $$"""{"sub":"fn-ann","name":"Ann","exp":{{exp}}}""";
        var signed = Sign(good);
        return new TheoryData<string>
        {
            Sign(good, "another-key"),
            Sign(good.Replace("fn-ann", "fn-eve")).Split('.')[0] + "." + signed.Split('.')[1], // the payload changed under the signature
            "fn-ann", // a bare account id
            signed + ".x",
            "." + signed.Split('.')[1],
            "!!!." + signed.Split('.')[1],
            Sign("""{"name":"Ann","exp":4102444800}"""), // no account
            Sign("""{"sub":"fn-ann"}"""), // no expiry
            Sign("not json"),
            Sign("[]"),
        };
    }

    /// <summary>
    /// Verify has to return null for broken Base64, for text that is not JSON and for JSON that is
    /// not an object; an exception would fail the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTokens))]
    public void AnyOtherTokenNamesNobody(string token) => Assert.Null(new SignedSocialTokenVerifier(Key, Clock).Verify(token));

    [StorageFact]
    public void AnExpiredTokenNamesNobodyAndTheLinkIsRefused()
    {
        var token = Sign($$"""{"sub":"fn-ann","name":"Ann","exp":{{Expiry(-0.01)}}}""");
        Assert.Null(new SignedSocialTokenVerifier(Key, Clock).Verify(token));
        // The key in the options is enough for the service to check tokens itself. After the
        // refusal the same player can still link with a fresh token.
        var service = NewService(Options with { SocialTokenKey = Key });
        var ann = NewPlayer(service: service);
        Fails(service.LinkFacebookAccount(ann.Token, new(token, true, true)), ErrorCodes.SocialTokenInvalid);
        Assert.True(service.LinkFacebookAccount(ann.Token, new(Sign($$"""{"sub":"fn-ann","name":"Ann","exp":{{Expiry(1)}}}"""), true, true)).IsSuccess);
    }
}
