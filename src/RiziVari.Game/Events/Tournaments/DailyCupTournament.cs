using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Games;

namespace RiziVari.Game.Events.Tournaments;

/// <summary>The daily cup: a course mixed from every world, free until the player has scored in the period.</summary>
public class DailyCupTournament : Tournament
{
    public const string MixAndMatch = "MixAndMatch";

    public override int GetTournamentEntryFee()
    {
        var scoredFromCache = scoresLoaded && GetLocalPlayerScore().Valid;
        var scoredFromRecord = successfulScorePostData.IsValid && successfulScorePostData.seed == TournamentSeed;
        return scoredFromCache || scoredFromRecord ? base.GetTournamentEntryFee() : 0;
    }

    public override bool StartTournamentGame() => TournamentGameController.StartGame(MixAndMatch, TournamentSeed, LeaderboardKey);

    public override bool ShouldShowInterstital() => HasFreeEntry() && !InventoryManager.HasRemoveAds();
}
