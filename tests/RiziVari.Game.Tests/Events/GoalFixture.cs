/*
 * Makes goals without asset files and sets up the play state they are filtered by. A test builds a
 * definition, passes it to Register and then uses TakingTurnOn and Playing to choose the hole and
 * mode in which statistics are counted. Both write static state that outlasts the call.
 */
using System.Reflection;
using RiziVari.Game.Events.Goals;
using RiziVari.Game.Events.Statistics;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Tests.Events;

/// <summary>Goal definitions made in code and the play context their filters read.</summary>
internal static class GoalFixture
{
    /// <summary>
    /// The name has to be the exact name of the goal id, because a definition is valid only when it
    /// is named after one.
    /// </summary>
    public static StatGoalDefinition StatGoal(GoalId id, StatId stat, int target, Reward? reward = null) =>
        new() { name = id.ToString(), statId = stat, goalTarget = target, reward = reward };

    public static CollectionGoalDefinition Collection(GoalId id, params (StatId Stat, string Key)[] entries) =>
        new() { name = id.ToString(), stats = entries.Select(e => new CollectionGoalDefinition.CollectionStat { statId = e.Stat, key = e.Key }).ToArray() };

    public static Goal Register(GoalDefinition definition)
    {
        var goal = definition.CreateGoal();
        GoalManager.RegisterGoal(goal);
        return goal;
    }

    /// <summary>A turn under way on the hole, or none with an empty id.</summary>
    public static void TakingTurnOn(string holeId)
    {
        Set(nameof(TurnController.IsTakingTurn), holeId.Length > 0);
        Set(nameof(TurnController.CurrentHoleId), holeId);
    }

    /// <summary>
    /// Reflection can write the property even where its setter isn't public. Callers pass nameof,
    /// so a rename breaks the build and not this lookup.
    /// </summary>
    private static void Set(string property, object value) =>
        typeof(TurnController).GetProperty(property, BindingFlags.Static | BindingFlags.Public)!.SetValue(null, value);

    /// <summary>A mode controller current under a hub, in the given mode.</summary>
    public static void Playing(RiziVariGame.GameMode mode)
    {
        // The hub is created when there is none yet, so repeated calls share one.
        if (CommonController.Instance is null) new SceneObject("Hub").AddComponent<CommonController>();
        CommonController.SetCurrentController(new ModeOnly(mode));
    }

    /// <summary>
    /// Answers GetGameMode with the given mode; the other members do nothing or return a fixed
    /// value.
    /// </summary>
    private sealed class ModeOnly(RiziVariGame.GameMode mode) : IGameController
    {
        public void ContinueFromUI() { }
        public void ExitFromUI() { }
        public void PauseGame() { }
        public void UnpauseGame() { }
        public void OnCurrencyCollected(string currencyKey, int quantity) { }
        public void OnTryPurchasePowerUp(string currencyKey, int price, Action? success, string powerUp) { }
        public int GetCurrentPlayerCurrency(string currencyKey) => 0;
        public RiziVariGame.GameType GetGameType() => RiziVariGame.GameType.SinglePlayer;
        public RiziVariGame.GameMode GetGameMode() => mode;
        public void ShowScorecard() { }
        public void AbandonMatch() { }
    }
}
