using RiziVari.Game.Golf;

namespace RiziVari.Game.Events.Statistics;

/// <summary>The one-line counting calls of the play code. A replayed turn counts nothing unless asked to.</summary>
public static class StatTracker
{
    public static void Add(StatId statId, int value, bool countInReplay)
    {
        if (ReplayController.IsReplay && !countInReplay) return;
        var stat = StatManager.GetStat(statId);
        stat.Value = stat.val + value;
    }

    public static void Increment(StatId statId, bool countInReplay) => Add(statId, 1, countInReplay);

    public static void Reset(StatId statId, bool resetInReplay)
    {
        if (ReplayController.IsReplay && !resetInReplay) return;
        StatManager.GetStat(statId).Reset();
    }

    public static int GetStat(StatId statId) => StatManager.GetStat(statId).val;
}
