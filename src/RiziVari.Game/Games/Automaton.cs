using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Games;

/// <summary>One simulated player of the bot roster: its profile, its pace and its play on a hole.</summary>
[Serializable]
public struct Automaton
{
    public const string InfluenceKey = "AUTOMATON_INFLUENCE";
    public const string MaxInfluenceKey = "AUTOMATON_MAX_INFLUENCE";

    public string playerId;
    public RiziVariPlayerPublicProfile publicProfile;
    public float turnTimerHours;
    public float turnTimerAdditionPerCompleteGameHours;
    public float turnTimerMaxHours;
    public bool offerRematch;
    public bool canBeFriend;
    public int minimumStrokeCount;
    public int strokeVariance;
    public float bonusGemChance;
    public int maxCoinsCollected;

    /// <summary>How much the player's finished bot games slow the bots down.</summary>
    public static float Influence
    {
        get => Preferences.GetFloat(InfluenceKey, 1f);
        set => Preferences.SetFloat(InfluenceKey, value);
    }

    public static float MaxInfluence
    {
        get => Preferences.GetFloat(MaxInfluenceKey, 1f);
        set => Preferences.SetFloat(MaxInfluenceKey, value);
    }

    /// <summary>Hours the bot takes to answer; negative means it never answers on its own.</summary>
    public readonly float TurnTimerHours => MathF.Min(turnTimerMaxHours, turnTimerHours + turnTimerAdditionPerCompleteGameHours * Influence);

    public readonly WorldFilter GetUnlockedWorldsFilter() => new(publicProfile.worldsOwned);
}
