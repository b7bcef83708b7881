/*
 * Runs an event on one world per period: the period's seed picks an entry of the world list, and
 * the fee, icon, course and interstitial rule follow from that pick. The base class's free-entry
 * checks call the overridden fee, so a world's owner counts as a free entrant there too.
 */
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Games;

namespace RiziVari.Game.Events.Tournaments;

/// <summary>King of the world: one world a period, chosen by the seed; free for the world's owners.</summary>
public class KingOfTheWorldTournament : Tournament
{
    public List<WorldInfo> tournamentWorlds = new();

    /// <summary>
    /// The list's order and length decide the pick: with 5 worlds, seed 13 gives index 3.
    /// </summary>
    public int GetWorldIndex() => tournamentWorlds.Count == 0 ? 0 : TournamentSeed % tournamentWorlds.Count;

    public WorldInfo? GetWorldInfo() => tournamentWorlds.Count == 0 ? null : tournamentWorlds[GetWorldIndex()];

    public override int GetTournamentEntryFee()
    {
        var world = GetWorldInfo();
        return world is not null && InventoryManager.HasItem(world.inventoryKey) ? 0 : base.GetTournamentEntryFee();
    }

    public override bool StartTournamentGame()
    {
        var world = GetWorldInfo();
        if (world is null)
        {
            Log.Error("KingOfTheWorldTournament: no worlds set", this);
            return false;
        }
        return TournamentGameController.StartGame(world.worldCourseName, TournamentSeed, LeaderboardKey);
    }

    public override string GetIcon() => GetWorldInfo()?.icon ?? base.GetIcon();

    public override bool ShouldShowInterstital()
    {
        var world = GetWorldInfo();
        return HasFreeEntry() && (world is null || !WorldInfoHelper.IsPremiumAndUnlocked(world)) && !InventoryManager.HasRemoveAds();
    }
}
