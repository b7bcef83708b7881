/*
 * Builds the goals from their definition assets once and turns their states to and from one JSON
 * text for the cloud data. Initialise registers a goal for each valid asset; lookup, saving and
 * loading call it first, so they also work before Awake has run. Loading walks the saved ids and
 * hands each text to its goal, either replacing the goal's state or merging into it. The list and
 * the flag are static, so all instances share them.
 */
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Events.Goals;

/// <summary>
/// The registry of goals, one per valid definition asset under assets/Goals, and the cloud value "Goals":
/// each persisted goal's id beside its own saved state.
/// </summary>
public partial class GoalManager : Behaviour
{
    public const string DefinitionFolder = "Goals";

    private static readonly List<Goal> goals = [];
    private static bool initialised;

    static GoalManager()
    {
        // Static fields outlive a reset unless cleared; dropping the flag makes the next
        // Initialise build the goals again.
        Engine.ResetHooks += () =>
        {
            goals.Clear();
            initialised = false;
        };
        var seen = new Dictionary<int, string>();
        foreach (var name in Enum.GetNames<GoalId>())
        {
            // Both names have the value 0, so checking them would report a duplicate each time.
            if (name is nameof(GoalId.TestingDuplicateValue) or nameof(GoalId.Undefined)) continue;
            var value = (int)Enum.Parse<GoalId>(name);
            if (!seen.TryAdd(value, name)) Log.Error("Two or more goals have the same value: " + value + " one of them is: " + name);
        }
    }

    protected override void Awake() => Initialise();

    /// <summary>The cloud data's hooks for "Goals"; bound once at start.</summary>
    public static void BindCloudData() =>
        ChilliConnectPlayerDataManager.goalsDataSyncer.Bind(ToJson, FromJson, MergeFromJson, ResetGoals);

    public static void Initialise()
    {
        if (initialised) return;
        // Set before loading, so after a ContentException later calls return at once with no goals
        // registered instead of loading again.
        initialised = true;
        List<GoalDefinition> definitions;
        try
        {
            definitions = ContentDatabase.LoadAll<GoalDefinition>(DefinitionFolder);
        }
        catch (ContentException e)
        {
            // A broken asset costs the goals, never the login that loads their saved states.
            Log.Error("Goals not loaded: " + e.Message);
            return;
        }
        foreach (var definition in definitions)
        {
            if (definition.Valid) RegisterGoal(definition.CreateGoal());
            else Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Goal not setup correctly. Object name: {0} must match Goal Id: {1}", definition.name, definition.goalId));
        }
    }

    public static void RegisterGoal(Goal goal)
    {
        // The first goal registered under an id stays; a later one is dropped.
        if (goals.Exists(g => g.GetGoalId() == goal.GetGoalId()))
        {
            Log.Warning("Multiple goals have the same goalId");
            return;
        }
        goals.Add(goal);
    }

    public static IReadOnlyList<Goal> GetGoals() => goals;

    public static Goal? GetGoal(GoalId id)
    {
        Initialise();
        return goals.Find(g => g.GetGoalId() == id);
    }

    public static bool HasGoal(GoalId id) => GetGoal(id) is not null;

    /// <summary>Progress back to zero; states are kept.</summary>
    public static void ResetGoals()
    {
        foreach (var goal in goals) goal.Reset();
    }

    public static string ToJson()
    {
        Initialise();
        var data = GoalData.Empty;
        foreach (var goal in goals)
        {
            if (!goal.ShouldPersistState()) continue;
            data.ids.Add(goal.GetGoalId());
            data.data.Add(goal.ToJson());
        }
        return JsonFieldSerializer.Serialize(data);
    }

    public static void FromJson(string json)
    {
        Initialise();
        // Goals missing from the saved text lose their progress here but keep their state, since
        // only listed goals reach their own FromJson.
        ResetGoals();
        Load(json, (goal, text) => goal.FromJson(text));
    }

    public static void MergeFromJson(string json)
    {
        Initialise();
        // Without a reset first, goals missing from the text keep their progress too.
        Load(json, (goal, text) => goal.MergeFromJson(text));
    }

    private static void Load(string json, Action<Goal, string> apply)
    {
        try
        {
            var data = JsonFieldSerializer.Deserialize<GoalData>(json);
            // Ids and texts are matched by index, so lists of unequal length are ignored as a
            // whole.
            if (!data.Valid) return;
            for (var i = 0; i < data.ids.Count; i++)
            {
                if (GetGoal(data.ids[i]) is { } goal) apply(goal, data.data[i] ?? "");
                else Log.Warning("No registered goal for goalId: " + data.ids[i]);
            }
        }
        catch (Exception e) when (e is JsonFormatException or ArgumentException or InvalidOperationException or FormatException)
        {
            // Goals applied before the failing entry keep what they loaded; those after it are not
            // reached.
            Log.Warning("Could not load goal data: " + json);
        }
    }
}
