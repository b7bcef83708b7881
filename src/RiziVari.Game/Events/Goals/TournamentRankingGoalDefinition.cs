/*
 * Holds the settings of a leaderboard goal and replaces the base progression test with one that
 * looks at the tournament. CreateGoal passes the asset to a TournamentRankingGoal, which reads the
 * tournament and the test back from it.
 */
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;

namespace RiziVari.Game.Events.Goals;

public class TournamentRankingGoalDefinition : GoalDefinition
{
    public TournamentDefinition? tournamentDefinition;
    public int targetRank = 3;
    public bool persist = true;
    public string description = "ID_GOAL_PLACE";
    public string shortDescription = "ID_GOAL_PLACE";
    public string currentRankDescription = "ID_GOAL_PLACE";
    public Reward? reward;

    public Tournament? Tournament => tournamentDefinition?.GetTournamentInstance();

    public override Goal CreateGoal() => new TournamentRankingGoal(this);

    // Rankings come from the leaderboard, not from play, so the replay and mode tests do not apply.
    public override bool IsProgressionActive()
    {
        var tournament = Tournament;
        if (tournament is null) return false;
        var filter = progressionFilter?.holeFilter ?? WorldFilter.Empty;
        // Only a KingOfTheWorldTournament offers a world to match here; with other tournaments a
        // filter that names worlds fails and an empty one passes.
        if (tournament is KingOfTheWorldTournament king)
            return king.GetWorldInfo() is { } world && filter.Contains(world.worldId);
        return filter.IsEmpty;
    }
}
