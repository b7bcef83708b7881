/*
 * Pins down how a turn turns its keyframes and hole state into strokes, completion and points. The
 * tests build games with RecordFixture, feed keyframes to the player's current turn, then read the
 * score, the flags or the safe history. Bonus values and the test level are shared static state,
 * so tests that depend on them set them first.
 */
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Pickups;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Tests.Core;
using static RiziVari.Game.Tests.Games.RecordFixture;

namespace RiziVari.Game.Tests.Games;

public class ScoringTests : GameTest
{
    /// <summary>
    /// Only 1 to 8 strokes have their own row; a sunk ball with a count outside that range, such as
    /// 0, 9 or -3, still earns 1000. An unsunk ball earns 0 whatever the count.
    /// </summary>
    [Theory]
    [InlineData(1, true, 10000)]
    [InlineData(2, true, 8000)]
    [InlineData(3, true, 7000)]
    [InlineData(4, true, 6000)]
    [InlineData(5, true, 5000)]
    [InlineData(6, true, 3000)]
    [InlineData(7, true, 2000)]
    [InlineData(8, true, 1000)]
    [InlineData(0, true, 1000)]
    [InlineData(9, true, 1000)]
    [InlineData(-3, true, 1000)]
    [InlineData(1, false, 0)]
    [InlineData(8, false, 0)]
    public void Base_points_follow_the_stroke_table(int strokes, bool sunk, int points) =>
        Assert.Equal(points, RiziVariScorer.GetStrokeBaseScore(strokes, sunk));

    [Fact]
    public void A_turn_scores_base_points_plus_bonus_and_special_bonuses_sunk_or_not()
    {
        // Two Gems count twice, 2 x 250 = 500, while the id missing from this list adds nothing.
        SpecialBonusScores.Set([new SpecialBonus { specialBonusId = "Gem", bonusScore = 250 }]);
        var game = NewGame(2, "a");
        var sunk = game.GetCurrentTurn("a")!;
        sunk.AddKeyframe(Key(KeyframeType.Spawn), State(0));
        sunk.AddKeyframe(Key(KeyframeType.EnterHole), State(2, 30, "Gem", "Gem", "Unknown"));
        Assert.Equal(8000 + 30 + 500, sunk.GetTurnScore());

        // The first turn is complete, so the same call now hands out the turn for the second hole.
        var limited = game.GetCurrentTurn("a")!;
        limited.AddKeyframe(Key(KeyframeType.Spawn), State(0));
        limited.AddKeyframe(Key(KeyframeType.AtRest), State(8, 20, "Gem"));
        Assert.True(limited.EndedByStrokeLimit);
        // No base points without a sunk ball, but the bonuses are kept: 20 + 250 = 270. The game
        // total is then 8530 + 270 = 8800.
        Assert.Equal(20 + 250, limited.GetTurnScore());
        Assert.Equal(8000 + 530 + 270, game.GetScoreForPlayer("a"));
    }

    [Fact]
    public void Special_bonus_points_come_from_the_catalogue_not_from_the_loaded_scene()
    {
        // The same id gets 250 here and 9999 in the scene's manager, so the total shows which
        // source was read: 10000 + 250 = 10250.
        SpecialBonusScores.Set([new SpecialBonus { specialBonusId = "Gem", bonusScore = 250 }]);
        var manager = new RiziVari.Runtime.Objects.SceneObject("Bonuses").AddComponent<SpecialBonusManager>();
        manager.specialBonuses.Add(new SpecialBonus { specialBonusId = "Gem", bonusScore = 9999 });
        var turn = NewGame(1, "a").GetCurrentTurn("a")!;
        turn.AddKeyframe(Key(KeyframeType.EnterHole), State(1, 0, "Gem"));
        Assert.Equal(10250, turn.GetTurnScore());
    }

    [Fact]
    public void A_turn_without_keyframes_scores_nothing_whatever_its_state()
    {
        var turn = NewGame(1, "a").GetCurrentTurn("a")!;
        // Setting the state directly adds no keyframe, so its 3 strokes and 500 bonus points must
        // not show in the results.
        turn.SetHoleState(State(3, 500));
        Assert.Equal(0, turn.GetStrokeCount());
        Assert.Equal(0, turn.GetTurnScore());
        Assert.False(turn.Complete);
    }

    [Theory]
    [InlineData(KeyframeType.AtRest, true)]
    [InlineData(KeyframeType.Death, true)]
    [InlineData(KeyframeType.Spawn, true)]
    [InlineData(KeyframeType.Mulligan, true)]
    [InlineData(KeyframeType.Putt, false)]
    [InlineData(KeyframeType.Impulse, false)]
    public void After_the_eighth_stroke_only_a_stopping_keyframe_ends_the_turn(KeyframeType last, bool complete)
    {
        var turn = NewGame(1, "a").GetCurrentTurn("a")!;
        turn.AddKeyframe(Key(KeyframeType.Spawn), State(0));
        // The putt already stores 8 strokes, so the limit is reached before the last keyframe
        // arrives; that keyframe only decides whether the turn may end while the ball could still
        // be moving.
        turn.AddKeyframe(Key(KeyframeType.Putt), State(8));
        turn.AddKeyframe(Key(last), State(8));
        Assert.True(turn.StrokeLimitReached);
        Assert.Equal(complete, turn.Complete);
        Assert.False(turn.BallSunk);
    }

    [Fact]
    public void In_test_level_mode_the_limit_never_ends_a_turn()
    {
        DebugRizivari.TestLevel = "TestHole";
        try
        {
            var turn = NewGame(1, "a").GetCurrentTurn("a")!;
            // Twelve strokes at rest would end a normal turn, as the limit is 8.
            turn.AddKeyframe(Key(KeyframeType.AtRest), State(12));
            Assert.False(turn.StrokeLimitReached);
            Assert.False(turn.Complete);
        }
        finally
        {
            // The setting is static and would lift the limit in later tests, so it is cleared even
            // when an assertion fails.
            DebugRizivari.TestLevel = "";
        }
    }

    [Fact]
    public void Only_safe_keyframes_update_the_stored_hole_state_and_every_one_is_announced()
    {
        var turn = NewGame(1, "a").GetCurrentTurn("a")!;
        var heard = new List<KeyframeType>();
        turn.onAddKeyframe += (t, k) => heard.Add(k.KeyframeType);
        var putt = State(1, 10);
        turn.AddKeyframe(Key(KeyframeType.Putt), putt);
        putt.collectedTokenIds.Add(7);
        Assert.Empty(turn.HoleState.collectedTokenIds); // a copy, not the caller's lists
        // These two carry different strokes and bonus on purpose: the stored state must stay at
        // the putt's 1 and 10, though listeners still hear both.
        turn.AddKeyframe(Key(KeyframeType.Impulse), State(5, 99));
        turn.AddKeyframe(Key(KeyframeType.Death), State(6, 99));
        Assert.Equal(1, turn.GetStrokeCount());
        Assert.Equal(10, turn.HoleState.bonusScore);
        Assert.Equal([KeyframeType.Putt, KeyframeType.Impulse, KeyframeType.Death], heard);
    }

    [Fact]
    public void The_safe_history_is_everything_before_the_last_safe_keyframe()
    {
        var turn = NewGame(1, "a").GetCurrentTurn("a")!;
        foreach (var t in new[] { KeyframeType.Spawn, KeyframeType.Putt, KeyframeType.Impulse, KeyframeType.AtRest, KeyframeType.Putt, KeyframeType.Impulse })
            turn.AddKeyframe(Key(t), State(1));
        // The second Putt, at index 4, is the last safe keyframe; the Impulse after it does not
        // count. The history holds indices 0 to 3 and leaves out the safe keyframe itself.
        Assert.Equal(4, turn.GetLastSafeKeyframeIndex());
        Assert.Equal([KeyframeType.Spawn, KeyframeType.Putt, KeyframeType.Impulse, KeyframeType.AtRest],
            turn.GetSafeKeyframeHistory().Select(k => k.KeyframeType));

        // A lone Spawn is the last safe keyframe at index 0, so nothing precedes it; a turn with
        // no keyframes gives -1.
        var single = NewGame(1, "b").GetCurrentTurn("b")!;
        single.AddKeyframe(Key(KeyframeType.Spawn), State(0));
        Assert.Empty(single.GetSafeKeyframeHistory());
        Assert.Equal(-1, NewGame(1, "c").GetCurrentTurn("c")!.GetLastSafeKeyframeIndex());
    }
}
