/*
 * Reads the fixed definitions a logged-in game fetches, the game configuration and the match
 * types, and compares them with the exact values expected.
 */
using RiziVari.Backend.Contracts.Core;

namespace RiziVari.Backend.Tests.Catalogue;

public class CatalogueTests : BackendTest
{
    [StorageFact]
    public void GameConfigurationCarriesTheMinimumVersion()
    {
        var p = NewPlayer();
        var item = Assert.Single(Service.GetMetadataDefinitions(p.Token).Value.Items);
        Assert.Equal("GAME_CONFIGURATION", item.Key);
        Assert.Equal("1.4", item.CustomData["MinimumVersion"]);
    }

    [StorageFact]
    public void MatchTypesHoldTheTimeOutsAndPage()
    {
        var p = NewPlayer();
        var page = Service.GetMatchTypeDefinitions(p.Token, new(1)).Value;

        Assert.Equal(4, page.Total);
        Assert.Equal(BackendService.MatchTypePageSize, page.PageSize);
        // The tuples are compared in sequence, so the order of the match types is pinned along
        // with their timeouts.
        Assert.Equal(
            [("UNRANKED_VS_MATCH", 345600, 172800), ("UNRANKED_VS_MATCH_DEVELOPMENT", 600, 300),
             ("MATCH_OF_THE_DAY", 172800, 86400), ("MATCH_OF_THE_DAY_DEVELOPMENT", 240, 3600)],
            page.Items.Select(i => (i.Key, i.DefaultTurnTimeout, i.DefaultWaitingTimeout)));
        // Pages count from 1: one past the end is empty but valid, while page 0 is refused.
        Assert.Empty(Service.GetMatchTypeDefinitions(p.Token, new(2)).Value.Items);
        Fails(Service.GetMatchTypeDefinitions(p.Token, new(0)), ErrorCodes.InvalidRequest);
    }
}
