/*
 * Pins down fixed tables the game relies on: the advert placement of each game mode, the numbers
 * of the named layers and the time-outs of match types. The layer tests also watch LayerManager's
 * cache through LookupCount, which shows whether a property asked Layers again or answered from
 * memory. Unknown input is covered as well, by a mode outside the enum, a missing layer and an
 * unlisted or null match type.
 */
using RiziVari.Game.Core.Config;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Session;
using static RiziVari.Game.Core.Config.Constants.AdConstants.Placements;

namespace RiziVari.Game.Tests.Core;

public class ConstantsTests : GameTest
{
    /// <summary>
    /// HeadToHead and PlayAFriend share one placement. The cast 99 matches no listed mode and must
    /// fall through to NotSet instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(RiziVariGame.GameMode.HeadToHead, Interstitals.interstitialHeadToHead)]
    [InlineData(RiziVariGame.GameMode.PlayAFriend, Interstitals.interstitialHeadToHead)]
    [InlineData(RiziVariGame.GameMode.PassAndPlay, Interstitals.interstitialPassAndPlay)]
    [InlineData(RiziVariGame.GameMode.MatchOfTheDay, Interstitals.interstitialMatchOfTheDay)]
    [InlineData(RiziVariGame.GameMode.DailyCup, Interstitals.interstitialDailyCup)]
    [InlineData(RiziVariGame.GameMode.KingOfTheWorld, Interstitals.interstitialKingOfTheWorld)]
    [InlineData((RiziVariGame.GameMode)99, Interstitals.NotSet)]
    public void InterstitialPlacementOfEachMode(RiziVariGame.GameMode mode, Interstitals expected) =>
        Assert.Equal(expected, GetInterstialPlacement(mode));

    [Fact]
    public void GameLayersAreNamedAndLookedUpOnce()
    {
        Assert.Equal(0, LayerManager.DefaultLayer);
        Assert.Equal(5, LayerManager.UILayer);
        Assert.Equal(Layers.NameToLayer("StartPad"), LayerManager.StartPadLayer);
        Assert.All(new[] { LayerManager.DisabledLayer, LayerManager.AlwaysOnTopLayer, LayerManager.TransparentFXLayer, LayerManager.TriggerLayer },
            layer => Assert.InRange(layer, 0, 31));
        Assert.True(Layers.NameToLayer("Green") >= 0);

        // StartPadLayer was already read above, so reading it again must leave the count
        // unchanged.
        var lookups = LayerManager.LookupCount;
        _ = LayerManager.StartPadLayer;
        Assert.Equal(lookups, LayerManager.LookupCount);
    }

    [Fact]
    public void EveryLayerNameHasOnePlaceInTheTable()
    {
        // The names are read by reflection from the constants, so a constant added without a table
        // entry, or the reverse, fails the comparison below.
        var names = typeof(Constants.Layers).GetFields().Select(f => (string)f.GetRawConstantValue()!).ToList();

        Assert.Equal(names.Order(), LayerManager.Table.Select(e => e.Name).Order());
        // As many distinct numbers as entries means no two names share a layer.
        Assert.Equal(LayerManager.Table.Count, LayerManager.Table.Select(e => e.Layer).Distinct().Count());
        Assert.All(LayerManager.Table, e => Assert.Equal(e.Layer, Layers.NameToLayer(e.Name)));
    }

    [Fact]
    public void AMissingLayerIsLookedUpAgainUntilItExists()
    {
        // Both steps are needed: Reset removes the defined layers, and ClearCache drops numbers
        // remembered from before along with the lookup count.
        Layers.Reset();
        LayerManager.ClearCache();
        Assert.Equal(-1, LayerManager.TriggerLayer);
        Assert.Equal(-1, LayerManager.TriggerLayer);
        // Two reads made two lookups, so -1 is not cached. If it were, the layer defined next
        // would stay invisible.
        Assert.Equal(2, LayerManager.LookupCount);
        Layers.Define(12, "Triggers");
        Assert.Equal(12, LayerManager.TriggerLayer);
    }

    /// <summary>
    /// An unlisted or null key gives the same pair as UNRANKED_VS_MATCH. The wait cannot be derived
    /// from the turn: it is half of it in the other rows, but 3,600 against 240 for
    /// MATCH_OF_THE_DAY_DEVELOPMENT.
    /// </summary>
    [Theory]
    [InlineData("UNRANKED_VS_MATCH", 345_600, 172_800)]
    [InlineData("UNRANKED_VS_MATCH_DEVELOPMENT", 600, 300)]
    [InlineData("MATCH_OF_THE_DAY", 172_800, 86_400)]
    [InlineData("MATCH_OF_THE_DAY_DEVELOPMENT", 240, 3_600)]
    [InlineData("SOMETHING_ELSE", 345_600, 172_800)]
    [InlineData(null, 345_600, 172_800)]
    public void BuiltInMatchTypeTimeOuts(string? key, int turn, int wait)
    {
        var settings = ChilliConnectManager.GetMatchTypeSettings(key);
        Assert.Equal((turn, wait), (settings.turnTimeOut, settings.waitTimeOut));
    }
}
