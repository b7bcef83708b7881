
namespace RiziVari.Game.Events.Statistics;

public static partial class StatManager
{
    /// <summary>The record of the cloud value "Stats".</summary>
    [Serializable]
    public sealed class SaveStatData
    {
        public List<Stat> stats = [];

        public static SaveStatData Empty => new();
    }
}
