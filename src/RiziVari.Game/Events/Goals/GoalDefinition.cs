/*
 * Ties an asset to a goal identity by its name and makes the runtime goal for it. The id is parsed
 * from the name on each read, and GetGoal returns the registered goal only if that goal was made
 * from this very asset.
 */
namespace RiziVari.Game.Events.Goals;

/// <summary>The editor asset of a goal; its name must be the name of a <see cref="GoalId"/> member.</summary>
public abstract class GoalDefinition : Asset
{
    public GoalProgressionFilter progressionFilter = new();

    public abstract Goal CreateGoal();

    public virtual bool IsProgressionActive() => progressionFilter?.IsActive() ?? true;

    #pragma warning disable IDE1006 // the name its callers use
    public GoalId goalId
    {
        get
        {
            if (Enum.TryParse<GoalId>(name, out var id) && Enum.IsDefined(id)) return id;
            Log.Error("GoalId is Undefined in GoalId Enum for goal: " + name);
            return GoalId.Undefined;
        }
    }
    #pragma warning restore IDE1006

    /// <summary>
    /// TryParse accepts numeric text too: an asset named "7" parses to
    /// AVATAR_DESERT_PYRAMIDS_0_Goal, and comparing the names rejects it.
    /// </summary>
    public bool Valid => Enum.TryParse<GoalId>(name, out var id) && Enum.IsDefined(id) && id.ToString() == name;

    public bool ValidAndRegistered => Valid && GoalManager.GetGoal(goalId) is { } goal && ReferenceEquals(goal.GetDefinition(), this);

    public Goal? GetGoal()
    {
        if (ValidAndRegistered) return GoalManager.GetGoal(goalId);
        Log.Error("This goal must be initialised first! ");
        return null;
    }
}
