namespace RiziVari.Game.Events.Goals;

/// <summary>What a goal grants once rewarded; the kinds below say what.</summary>
public class Reward : Asset
{
    public virtual Reward? GrantReward()
    {
        Log.Error("Inherit from this class to define a reward.");
        return null;
    }

    /// <summary>The inventory item this reward adds, if it adds one.</summary>
    public virtual string? GrantsItem => null;
}
