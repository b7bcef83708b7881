/*
 * Covers the public profile as a value: its JSON text, how unreadable text is handled, how two
 * profiles compare, and which display names are refused. Two further tests follow profiles through
 * the directory, one checking that a cached profile's age survives saving and loading, the other
 * that the account takes its name from the cached local player. The text order and number format
 * are compared literally, so a change to a field's name, order or type shows up here.
 */
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Online;

public class PublicProfileTextTests : GameTest
{
    [Fact]
    public void TheTextFormKeepsFieldOrderAndAllSixtyFourBitsOfLastSeen()
    {
        var profile = RiziVariPlayerPublicProfile.Default;
        profile.colourIndex = 2;
        profile.displayName = "Ace";
        profile.avatarId = "fox";
        profile.worldsOwned = [WorldId.Pirates, WorldId.RiziVari];
        // Far beyond 2^53, so a reader or writer that went through a double would lose the final
        // digits. Doubles of this size lie 1024 apart, and the trailing 123 would not survive.
        profile.lastSeen = SerializableDateTime.FromBinary(-8_585_000_000_000_000_123);
        var json = profile.ToJson();
        // Worlds are written as their enum numbers in list order, Pirates as 5 and RiziVari as 2,
        // so renumbering the enum would change what stored profiles mean.
        Assert.Equal("{\"colourIndex\":2,\"displayName\":\"Ace\",\"avatarId\":\"fox\",\"worldsOwned\":[5,2],\"lastSeen\":{\"binary\":-8585000000000000123}}", json);
        Assert.Equal(profile.lastSeen, RiziVariPlayerPublicProfile.FromJson(json).lastSeen);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"displayName\":")]
    [InlineData("[1,2]")]
    public void UnreadableTextGivesTheEmptyRecordAndAWarning(string json)
    {
        // Empty, cut-off and wrongly shaped text must all come back as a default record with a
        // logged warning, not as an exception.
        var profile = RiziVariPlayerPublicProfile.FromJson(json);
        Assert.True(profile.IsDefaultProfile);
        Assert.Equal(SerializableDateTime.MinValue, profile.lastSeen);
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Could not load public profile data from json!\n"));
    }

    /// <summary>
    /// Order does not matter but the number of entries does: 3,2 equals 2,3, while a single 2
    /// differs from 2,2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 2 }, new[] { 2, 3 }, true)]
    [InlineData(new[] { 2 }, new[] { 2, 2 }, false)]
    public void OwnedWorldsCompareAsSets(int[] a, int[] b, bool equal)
    {
        var x = RiziVariPlayerPublicProfile.Default;
        var y = RiziVariPlayerPublicProfile.Default;
        x.worldsOwned = a.Select(i => (WorldId)i).ToList();
        y.worldsOwned = b.Select(i => (WorldId)i).ToList();
        y.colourIndex = 9; // never compared
        Assert.Equal(equal, x == y);
    }

    /// <summary>
    /// Digits used as letters, spaced-out letters and web addresses are caught, while ordinary
    /// names that merely contain a bad word inside a longer one must pass.
    /// </summary>
    [Theory]
    [InlineData("Fuck3r", true)]
    [InlineData("S H I T", true)]
    [InlineData("sh1t happens", true)]
    [InlineData("visit mysite.com", true)]
    [InlineData("www.cheats", true)]
    [InlineData("Assessor", false)]
    [InlineData("Scunthorpe Putter", false)]
    [InlineData("Holly 42", false)]
    public void DisplayNamesAreCheckedForBadWordsAndAddresses(string name, bool bad)
    {
        ContentDatabase.Clear();
        ComponentTypes.RegisterAssembly(typeof(ProfanityWordList).Assembly);
        Assert.Equal(bad, RiziVariPlayerManagerHelper.DisplayNameContainsBadWords(name));
    }

    /// <summary>
    /// The two ages lie either side of the limit, which is therefore somewhere between 23 and 25
    /// hours.
    /// </summary>
    [Theory]
    [InlineData(23, false)]
    [InlineData(25, true)]
    public void ACachedProfileKeepsItsAgeAcrossARestart(int hoursAgo, bool stale)
    {
        ChilliConnectManager.CompleteLogin("me");
        // The rival has to appear in a listed match, or saving would drop him and there would be
        // nothing to load.
        GamesManager.minimalMatches.Add(new RiziVari.Backend.Contracts.Matches.MinimalMatch
        {
            MatchId = "m", State = "IN_PROGRESS", TurnType = "SEQUENTIAL", Players = [new RiziVari.Backend.Contracts.Matches.MatchPlayer("rival", "")],
        });
        var profile = RiziVariPlayerProfile.Default;
        profile.playerId = "rival";
        profile.publicProfile.displayName = "Rival";
        profile.lastUpdateTime = new SerializableDateTime(DateTime.UtcNow.AddHours(-hoursAgo));
        RiziVariPlayerManager.UpdatePlayerProfile(profile);
        RiziVariPlayerManager.SaveToDisk();
        RiziVariPlayerManager.Clear();
        RiziVariPlayerManager.LoadFromDisk();
        Assert.Equal("Rival", RiziVariPlayerManager.GetRiziVariPlayer("rival").DisplayName);
        Assert.Equal(stale, RiziVariPlayerManager.IsPlayerDataOutOfDate("rival"));
    }

    [Fact]
    public void AnAccountWithoutADisplayNameTakesTheOneItsCachedPlayerShows()
    {
        ChilliConnectManager.CompleteLogin("me");
        var profile = RiziVariPlayerProfile.Default;
        profile.playerId = "me";
        profile.publicProfile.displayName = "Cached Me";
        // The login above gave no display name, so storing the player's own cached profile
        // supplies one to the account.
        RiziVariPlayerManager.UpdatePlayerProfiles([profile]);
        Assert.Equal("Cached Me", ChilliConnectManager.DisplayName);
    }
}
