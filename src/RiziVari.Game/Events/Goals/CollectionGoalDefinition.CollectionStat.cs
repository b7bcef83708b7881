using RiziVari.Game.Events.Statistics;

namespace RiziVari.Game.Events.Goals;

public partial class CollectionGoalDefinition
{
    /// <summary>One entry; its key matches saved counts, so entries may be reordered or added.</summary>
    [Serializable]
    public sealed class CollectionStat
    {
        public StatId statId;
        public string key = "";
    }
}
