using RiziVari.Game.Golf;
using RiziVari.Runtime;

namespace RiziVari.Game.Events;

/// <summary>Statistics counters. Their storage and the goals built on them arrive with the statistics work.</summary>
public static class StatTracker
{
    private static readonly Dictionary<StatId, int> stats = new();

    static StatTracker() => Engine.ResetHooks += stats.Clear;

    /// <summary>Adds 1; a replay counts only when asked to.</summary>
    public static void Increment(StatId statId, bool countInReplay)
    {
        if (ReplayController.IsReplay && !countInReplay) return;
        stats[statId] = GetStat(statId) + 1;
    }

    public static int GetStat(StatId statId) => stats.GetValueOrDefault(statId);
}
