namespace RiziVari.Game.Events.Goals;

public partial class GoalManager
{
    /// <summary>The record of "Goals": parallel lists of ids and each goal's saved state.</summary>
    [Serializable]
    public sealed class GoalData
    {
        public List<GoalId> ids = [];
        public List<string> data = [];

        public static GoalData Empty => new();

        public bool Valid => ids is not null && data is not null && ids.Count == data.Count;
    }
}
