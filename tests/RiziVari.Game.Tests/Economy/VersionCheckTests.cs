/*
 * Checks how version texts are compared and when the running game, version 1.5 here, must update.
 * The tests set static members of ApplicationVersionManager and read the outcome back through its
 * other methods.
 */
using RiziVari.Game.Tests.Core;
using static RiziVari.Game.Economy.AppVersion.ApplicationVersionManager;

namespace RiziVari.Game.Tests.Economy;

public class VersionCheckTests : GameTest
{
    [Theory]
    [InlineData("1.4", false)]
    [InlineData("1.6", true)]
    [InlineData("1.5", false)]
    [InlineData("1.5.0", false)]
    [InlineData("1.5.1", true)]
    [InlineData("2", true)]
    [InlineData("01.05", false)]
    // Malformed minimums never lock the game.
    [InlineData("abc", false)]
    [InlineData("", false)]
    [InlineData("1.x", false)]
    [InlineData("v2", false)]
    public void TheGameOf15IsForcedToUpdateOnlyBelowAWellFormedMinimum(string minimum, bool forced)
    {
        RequiredMinimumVersion = minimum;
        Assert.Equal(forced, ShouldForceUpdate());
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10 is above 1.9, which a text comparison would reverse. A
    /// missing part counts as zero, so 1.5.0 equals 1.5. Only the sign of the result is checked.
    /// </summary>
    [Theory]
    [InlineData("1.10", "1.9", VersionDepth.MajorMinor, 1)]
    [InlineData("1.4", "1.5", VersionDepth.MajorMinorBuild, -1)]
    [InlineData("1.5.0", "1.5", VersionDepth.MajorMinorBuild, 0)]
    [InlineData("2.0", "1.9", VersionDepth.Major, 1)]
    public void VersionsCompareComponentByComponent(string a, string b, VersionDepth depth, int sign) =>
        Assert.Equal(sign, Math.Sign(CompareVersions(a, b, depth)));

    [Fact]
    public void AMalformedMinimumFromTheBackendKeepsTheBuildsMinimumAndIsLogged()
    {
        // A refused value leaves the minimum as it was, and a valid one is still accepted
        // afterwards.
        Assert.False(SetRequiredMinimumVersion("99.latest"));
        Assert.Equal(DefaultRequiredMinimumVersion, RequiredMinimumVersion);
        Assert.True(LoggedError("malformed MinimumVersion"));
        Assert.True(SetRequiredMinimumVersion("1.6"));
        Assert.True(ShouldForceUpdate());
    }

    [Theory]
    [InlineData("1.5", "a1.5.0")]
    [InlineData("1.5.37", "a1.5.37")]
    public void TheBuildNumberIsTheThirdPartOfTheAppVersion(string appVersion, string androidDisplay)
    {
        AppVersionText = appVersion;
        // The range skips the leading letter: "a1.5.0" becomes "1.5.0", so an app version without
        // a third part reports 0 for it.
        Assert.Equal(androidDisplay[1..], MajorMinorBuildVersion);
    }
}
