/*
 * Decides whether play may advance a goal at this moment. IsActive needs the hole and mode filters
 * both to pass outside a replay, and both are evaluated against the live game state on each call.
 */
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Events.Goals;

/// <summary>Where and in which modes a goal counts: empty lists count everywhere; a replay never counts.</summary>
[Serializable]
public sealed class GoalProgressionFilter
{
    public WorldFilter holeFilter = WorldFilter.Empty;
    public List<RiziVariGame.GameMode> gameModes = [];

    public bool IsActive() => !ReplayController.IsReplay && IsHoleFilterActive() && IsGameModeFilterActive();

    public bool IsHoleFilterActive()
    {
        if (holeFilter.IsEmpty) return true;
        // Outside a turn, or without a course, there is no hole to test, so a filter that names
        // worlds fails.
        if (!TurnController.IsTakingTurn || CourseManager.Instance is null) return false;
        return CourseManager.GetWorldInfoForHole(TurnController.CurrentHoleId) is { } world && holeFilter.Contains(world.worldId);
    }

    public bool IsGameModeFilterActive()
    {
        if (gameModes is null || gameModes.Count == 0) return true;
        if (!CommonController.IsValid) return false;
        return gameModes.Contains(CommonController.GetGameModeStatic());
    }
}
