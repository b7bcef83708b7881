using RiziVari.Game.Core.Config;
using RiziVari.Game.Golf.Pickups;

namespace RiziVari.Game.Golf.Holes;

/// <summary>The live score state of the hole in play and the scene's tokens. All static; an instance does nothing.</summary>
public sealed class HoleStateManager : Behaviour
{
    public const int ParStrokeCount = 5;

    private static readonly List<PickupToken> allPickupTokens = new();
    private static HoleState holeState = HoleState.Empty;

    static HoleStateManager() => Engine.ResetHooks += () =>
    {
        allPickupTokens.Clear();
        holeState = HoleState.Empty;
    };

    public static IReadOnlyList<PickupToken> AllPickupTokens => allPickupTokens;

    public static int StrokeCount => holeState.strokeCount;

    /// <summary>Called after a hole scene has loaded. The seed is not used.</summary>
    public static void InitialiseHoleRuntime(int seed = 0)
    {
        holeState.Reset();
        allPickupTokens.Clear();
        allPickupTokens.AddRange(SceneObject.FindAll<PickupToken>());
        PhysicsWorld.Gravity = Constants.Physics.DefaultGravity;
        TimeController.SetHoleTime(0);
    }

    /// <summary>The live state; it shares its lists with the holder.</summary>
    public static HoleState GetHoleState() => holeState;

    /// <summary>Resume: the live state becomes a copy of the given one and the collected tokens are hidden.</summary>
    public static void SetHoleState(HoleState state)
    {
        holeState = HoleState.CopyFrom(state);
        SetRemainingTokens();
    }

    public static void SetRemainingTokens()
    {
        // SetCollected(true) appends to the live list, so read a snapshot of it.
        var collected = new HashSet<int>(holeState.collectedTokenIds);
        foreach (var token in allPickupTokens.ToArray())
            if (token.Exists()) token.SetCollected(collected.Contains(token.TokenId));
    }

    public static void PickupTokenCollected(int id)
    {
        if (!holeState.collectedTokenIds.Contains(id)) holeState.collectedTokenIds.Add(id);
    }

    public static void AddBonusCoins(int coins) => holeState.bonusCoins += coins;

    public static void AddBonusScore(int score) => holeState.bonusScore += score;

    public static void AddStroke(int strokes) => holeState.strokeCount += strokes;

    public static void AddSpecialBonus(string bonusId) => holeState.specialBonuses.Add(bonusId);
}
