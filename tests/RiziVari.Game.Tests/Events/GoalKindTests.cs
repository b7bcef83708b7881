/*
 * Checks how statistic and collection goals count play, complete, and save and merge their state.
 * The table tests write goals and play events as short strings, which Definition and Play turn
 * into registered goals and calls to StatTracker. The other tests feed JSON to a goal or to
 * GoalManager and compare the state and counts that result. Goals count only after Activate or
 * after loading an active state.
 */
using RiziVari.Game.Events.Goals;
using RiziVari.Game.Events.Statistics;
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Tests.Core;
using RiziVari.Game.Tests.Games;
using static RiziVari.Game.Tests.Events.GoalFixture;

namespace RiziVari.Game.Tests.Events;

public class GoalKindTests : GameTest
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so the worlds that hole ids belong to are
    /// in place before each one.
    /// </summary>
    public GoalKindTests() => WorldsFixture.Install();

    private static readonly Dictionary<string, StatId> Stats = new()
    {
        ["coin"] = StatId.CoinCollected,
        ["gem"] = StatId.PurpleGemCollected,
        ["hole"] = StatId.HoleComplete,
    };

    /// <summary>
    /// The number is the target, "@" adds a world filter, "#" a mode filter and "+" joins the tasks
    /// of a collection. An unknown name throws, so a typing slip in a table can't pass as an empty
    /// goal.
    /// </summary>
    private static GoalDefinition Definition(string goal) => goal switch
    {
        "coins3" => StatGoal(GoalId.AVATAR_HALLOWEEN_0_Goal, StatId.CoinCollected, 3),
        "coins3@Halloween" => WithWorld(StatGoal(GoalId.AVATAR_HALLOWEEN_0_Goal, StatId.CoinCollected, 3), WorldId.Halloween),
        "holes2#HeadToHead" => WithMode(StatGoal(GoalId.AVATAR_HALLOWEEN_0_Goal, StatId.HoleComplete, 2), RiziVariGame.GameMode.HeadToHead),
        "coin+gem" => Collection(GoalId.AVATAR_HALLOWEEN_4_Goal, (StatId.CoinCollected, "coin"), (StatId.PurpleGemCollected, "gem")),
        _ => throw new ArgumentException(goal),
    };

    private static GoalDefinition WithWorld(GoalDefinition d, WorldId world)
    {
        d.progressionFilter.holeFilter = new WorldFilter(world);
        return d;
    }

    private static GoalDefinition WithMode(GoalDefinition d, RiziVariGame.GameMode mode)
    {
        d.progressionFilter.gameModes = [mode];
        return d;
    }

    /// <summary>
    /// Plays the recorded events: each is a statistic counted by the play code, with the hole it was
    /// counted on ("@Halloween_1"), the mode being played ("#PassAndPlay") and "~" for a replayed turn.
    /// </summary>
    private static void Play(string events)
    {
        foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The replay mark is cut off before the rest is split, otherwise it would end up in
            // the mode's or statistic's name. "hole#HeadToHead~" gives a replayed event with
            // statistic "hole", mode HeadToHead and no hole id.
            var replay = e.EndsWith('~');
            var text = e.TrimEnd('~');
            var hole = text.Contains('@') ? text.Split('@')[1].Split('#')[0] : "";
            var mode = text.Contains('#') ? text.Split('#')[1] : null;
            var stat = text.Split('@', '#')[0];
            TakingTurnOn(hole);
            // An event without a mode clears the controller, so the mode of the event before it
            // doesn't carry over.
            if (mode is null) CommonController.SetCurrentController(null);
            else Playing(Enum.Parse<RiziVariGame.GameMode>(mode));
            ReplayController.IsReplay = replay;
            StatTracker.Increment(Stats[stat], countInReplay: false);
        }
        // Replay and turn are static and would otherwise leak into later checks.
        ReplayController.IsReplay = false;
        TakingTurnOn("");
    }

    /// <summary>
    /// A statistic goal stops at its target, so five coins read 3. Events from a replay, another
    /// world or another mode add nothing. A collection counts different tasks, so three coins are a
    /// progress of 1.
    /// </summary>
    [Theory]
    [InlineData("coins3", "coin coin", GoalState.Active, 2)]
    [InlineData("coins3", "coin coin coin coin coin", GoalState.Complete, 3)]
    [InlineData("coins3", "coin~ coin~ coin", GoalState.Active, 1)]
    [InlineData("coins3@Halloween", "coin@Halloween_1 coin@RiziVari_1 coin", GoalState.Active, 1)]
    [InlineData("coins3@Halloween", "coin@Halloween_1 coin@Halloween_2 coin@Halloween_1", GoalState.Complete, 3)]
    [InlineData("holes2#HeadToHead", "hole#PassAndPlay hole hole#HeadToHead", GoalState.Active, 1)]
    [InlineData("holes2#HeadToHead", "hole#HeadToHead hole#HeadToHead~ hole#HeadToHead", GoalState.Complete, 2)]
    [InlineData("coin+gem", "coin coin coin", GoalState.Active, 1)]
    [InlineData("coin+gem", "coin gem", GoalState.Complete, 2)]
    [InlineData("coin+gem", "gem~ coin", GoalState.Active, 1)]
    public void GoalKindsAgainstRecordedPlay(string goalName, string events, GoalState state, int progress)
    {
        var goal = Register(Definition(goalName));
        goal.Activate();

        Play(events);

        Assert.Equal(state, goal.GetState());
        Assert.Equal(progress, goal switch
        {
            StatGoal s => s.GetProgressValue(),
            CollectionGoal c => c.GetProgressValue(),
            _ => -1,
        });
        // A goal that kept listening after completion would log this error on the surplus coins.
        Assert.False(LoggedError("Tracking stat on inactive goal"));
    }

    [Fact]
    public void ACompletedGoalStopsListeningAndReadsComplete()
    {
        var goal = (StatGoal)Register(StatGoal(GoalId.AVATAR_HALLOWEEN_0_Goal, StatId.CoinCollected, 100));
        goal.Activate();
        StatTracker.Add(StatId.CoinCollected, 99, false);
        // This coin is the hundredth and completes the goal. The one after it must leave the value
        // at 100, not 101.
        StatTracker.Increment(StatId.CoinCollected, false);
        StatTracker.Increment(StatId.CoinCollected, false);

        Assert.Equal((GoalState.Complete, 100, false, 1f), (goal.GetState(), goal.CurrentValue, goal.IsListening, goal.GetPercentComplete()));
        Assert.Equal("ID_GOAL_COMPLETE", goal.GetGoalStringShort());
    }

    [Fact]
    public void AStatisticGoalSavesAndMergesOnlyForward()
    {
        var goal = (StatGoal)Register(StatGoal(GoalId.AVATAR_HALLOWEEN_0_Goal, StatId.CoinCollected, 10));
        goal.Activate();
        StatTracker.Add(StatId.CoinCollected, 4, false);
        // "v" holds the count and "s" the state, where 1 stands for active.
        Assert.Equal("""{"v":4,"s":1}""", goal.ToJson());

        // A merge keeps the larger count: 3 is ignored against 4, while 8 replaces it.
        goal.MergeFromJson("""{"v":3,"s":1}""");
        Assert.Equal(4, goal.CurrentValue);
        goal.MergeFromJson("""{"v":8,"s":1}""");
        Assert.Equal(8, goal.CurrentValue);

        // The saved form "r" carries no count, so the value is filled in from the target of 10.
        goal.FromJson("r");
        Assert.Equal((GoalState.Rewarded, 10, false), (goal.GetState(), goal.CurrentValue, goal.IsListening));
        // A stale copy from another device never takes a rewarded goal back to active, so it cannot pay twice.
        goal.MergeFromJson("""{"v":12,"s":1}""");
        Assert.Equal(GoalState.Rewarded, goal.GetState());

        // Loading replaces the state, so unreadable text leaves the goal inactive at 0 and logs an
        // error.
        goal.FromJson("{broken");
        Assert.Equal((GoalState.Inactive, 0), (goal.GetState(), goal.CurrentValue));
        Assert.True(LoggedError("Could not load Stat Goal state from json: {broken statId: AVATAR_HALLOWEEN_0_Goal"));
    }

    [Fact]
    public void CollectionCountsFollowTheirKeysWhenTheDefinitionIsReordered()
    {
        var reordered = (CollectionGoal)Register(Collection(GoalId.AVATAR_HALLOWEEN_4_Goal, (StatId.PurpleGemCollected, "gem"), (StatId.CoinCollected, "coin")));

        // Counts are paired with keys by position in the saved lists and then placed by key. The
        // saved 1 belongs to "coin", which now stands second, so the result is 0 and 1.
        reordered.FromJson("""{"v":[1,0],"k":["coin","gem"],"s":1}""");

        Assert.Equal([0, 1], reordered.Counts);
        Assert.Equal(GoalState.Active, reordered.GetState());
    }

    /// <summary>
    /// Each key keeps its larger count: 1 and 0 merged with 0 and 2 give 1 and 2, which completes
    /// the goal although the saved state is 0. An active goal isn't set back by a saved 0, a
    /// rewarded one isn't lowered by "c", and an inactive one takes over the saved active state.
    /// </summary>
    [Theory]
    [InlineData(CoinOnly, "c", GoalState.Complete, new[] { 1, 1 })]
    [InlineData(CoinOnly, "r", GoalState.Rewarded, new[] { 1, 1 })]
    [InlineData("r", "c", GoalState.Rewarded, new[] { 1, 1 })]
    [InlineData(CoinOnly, """{"v":[0,2],"k":["coin","gem"],"s":0}""", GoalState.Complete, new[] { 1, 2 })]
    [InlineData(CoinOnly, """{"v":[0,0],"k":["gem","coin"],"s":0}""", GoalState.Active, new[] { 1, 0 })]
    [InlineData("""{"v":[0,0],"k":["coin","gem"],"s":0}""", """{"v":[0,1],"k":["coin","gem"],"s":1}""", GoalState.Active, new[] { 0, 1 })]
    [InlineData(CoinOnly, "{broken", GoalState.Active, new[] { 1, 0 })]
    public void ACollectionGoalMergesForwardByKeyAndTakesTheSavedStateOnlyWhenInactive(string start, string merged, GoalState state, int[] counts)
    {
        var goal = (CollectionGoal)Register(Collection(GoalId.AVATAR_HALLOWEEN_4_Goal, (StatId.CoinCollected, "coin"), (StatId.PurpleGemCollected, "gem")));
        goal.FromJson(start);

        goal.MergeFromJson(merged);

        Assert.Equal(state, goal.GetState());
        Assert.Equal(counts, goal.Counts);
        // The error is expected for the unreadable row and must be absent in the others. In that
        // row the goal keeps its state and counts, unlike a plain load.
        Assert.Equal(merged == "{broken", LoggedError("Could not load Stat Goal state from json: {broken statId: AVATAR_HALLOWEEN_4_Goal"));
    }

    private const string CoinOnly = """{"v":[1,0],"k":["coin","gem"],"s":1}""";

    [Fact]
    public void TheGoalsValueSkipsUnknownIdsAndRefusesListsOfDifferentLengths()
    {
        var goal = Register(StatGoal(GoalId.AVATAR_HALLOWEEN_4_Goal, StatId.CoinCollected, 5));

        // Id 2 is the registered goal. The unknown 99 is logged and skipped without stopping the
        // load of the other entry.
        GoalManager.FromJson("""{"ids":[2,99],"data":["c","c"]}""");
        Assert.Equal(GoalState.Complete, goal.GetState());
        Assert.Contains(Logged, e => e.Message == "No registered goal for goalId: 99");

        goal.FromJson("""{"v":2,"s":1}""");
        // One id with no data can't be paired. The goal is left active at 0, not at the 2 loaded
        // just before.
        GoalManager.FromJson("""{"ids":[2],"data":[]}""");
        Assert.Equal((GoalState.Active, 0), (goal.GetState(), ((StatGoal)goal).CurrentValue));

        // Each goal's state is stored as a string inside the outer JSON, hence the escaped quotes.
        Assert.Equal("""{"ids":[2],"data":["{\"v\":0,\"s\":1}"]}""", GoalManager.ToJson());
    }

    /// <summary>
    /// "2" is the number of a real goal id, and enum parsing would accept it. It still has to be
    /// refused, because the asset must carry the id's name.
    /// </summary>
    [Theory]
    [InlineData("AVATAR_HALLOWEEN_4_Goal", true)]
    [InlineData("2", false)]
    [InlineData("AVATAR_NOWHERE_Goal", false)]
    public void ADefinitionIsValidOnlyWhenNamedAfterItsGoalId(string assetName, bool valid)
    {
        var definition = new StatGoalDefinition { name = assetName };
        Assert.Equal(valid, definition.Valid);
    }
}
