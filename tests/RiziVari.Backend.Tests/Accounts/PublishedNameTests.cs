/*
 * Sends names through the service's calls that publish one and checks that the same filter rules
 * on them. Profile builds the JSON in which the game carries a name; the tests store it as the
 * public profile or nest it in a score's data. The first test expects the same error from each
 * place and then reads everything back to prove nothing was kept, the second compares the service
 * with BadWordFilter itself, and the third marks what the check leaves alone.
 */
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Contracts.PlayerData;

namespace RiziVari.Backend.Tests.Accounts;

/// <summary>A name the game's filter refuses is published nowhere: not as the account's name, the public profile's, or a score's.</summary>
public class PublishedNameTests : BackendTest
{
    /// <summary>
    /// The name goes in unescaped, so one with a quote or a backslash would break the JSON.
    /// </summary>
    private static string Profile(string name) => $"{{\"colourIndex\":2,\"displayName\":\"{name}\",\"avatarId\":\"AVATAR_DEFAULT_1\"}}";

    /// <summary>Each place where other players read a name.</summary>
    public static TheoryData<string> Places() => ["account name", "new account", "public profile", "score data"];

    [StorageTheory]
    [MemberData(nameof(Places))]
    public void ARefusedNameIsRefusedEverywhereAndNothingIsStored(string place)
    {
        var p = NewPlayer("Putter");
        const string bad = "Sh1tHead";
        // Each arm takes only the Error, since the calls answer with different response types. The
        // last arm catches whatever is not named above it, so a place added to Places needs its
        // own arm or it silently tests the score again.
        var result = place switch
        {
            "account name" => Service.SetPlayerDetails(p.Token, new() { DisplayName = bad }).Error,
            "new account" => Service.CreatePlayer(new() { DisplayName = bad }).Error,
            "public profile" => Service.SetPlayerData(p.Token, new(PlayerDataKeys.PublicProfile, Profile(bad))).Error,
            _ => Service.AddScore(p.Token, new(LeaderboardKeys.DailyCup, 900, $"{{\"avatarId\":\"A\",\"publicProfile\":{Profile(bad)}}}")).Error,
        };

        // An accepted name leaves result null, which fails here and not as a null reference
        // further down.
        Assert.Equal(ErrorCodes.InvalidRequest, result?.ErrorCode);
        Assert.Equal(["That name is not allowed; choose another."], FieldMessages(result!, "DisplayName"));
        Assert.Equal("Putter", Service.GetPlayerDetails(p.Token).Value.DisplayName);
        Assert.Empty(Service.GetPlayerData(p.Token, new([PlayerDataKeys.PublicProfile])).Value.Values);
        Assert.Empty(Service.GetScores(p.Token, new(LeaderboardKeys.DailyCup)).Value.Scores);
    }

    /// <summary>
    /// The cases sit on the filter's edges: a bad word inside an ordinary one passes, underscores
    /// between the letters do not hide one, and a dotted web address is refused where a hyphenated
    /// look-alike passes.
    /// </summary>
    [StorageTheory]
    [InlineData("Assessor", true)]
    [InlineData("f_u_c_k", false)]
    [InlineData("PlayMyGame-com", true)]
    [InlineData("visit.example.com", false)]
    public void TheServiceAgreesWithTheGamesFilter(string name, bool allowed)
    {
        var p = NewPlayer();
        Assert.Equal(allowed, Service.SetPlayerData(p.Token, new(PlayerDataKeys.PublicProfile, Profile(name))).IsSuccess);
        Assert.Equal(allowed, !BadWordFilter.Default.Refuses(name));
    }

    [StorageFact]
    public void ProfilesAndScoresWithoutANameAreStoredAsBefore()
    {
        var p = NewPlayer();
        // An empty name counts as no name, and score data need not be an object at all. The Stats
        // line shows that the key decides: a displayName outside the public profile is not
        // filtered.
        Assert.True(Service.SetPlayerData(p.Token, new(PlayerDataKeys.PublicProfile, "{\"displayName\":\"\"}")).IsSuccess);
        Assert.True(Service.AddScore(p.Token, new(LeaderboardKeys.DailyCup, 900, "3")).IsSuccess);
        Assert.True(Service.SetPlayerData(p.Token, new(PlayerDataKeys.Stats, "{\"displayName\":\"f_u_c_k\"}")).IsSuccess);
    }
}
