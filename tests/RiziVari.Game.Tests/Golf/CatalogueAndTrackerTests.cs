/*
 * Checks the bonus catalogue, the all-coins statistic, the tee hint and the strength of a landing.
 * Catalogue fills a SpecialBonusManager whose lists are then read through static lookups, directly
 * or by a ball that enters the cup. The coin test starts the hole routine, because the tracker
 * counts only within a turn. Turn and hint state is static, so these tests set or reset it
 * themselves.
 */
using System.Numerics;
using RiziVari.Game.Events.Statistics;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Pickups;
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Tests.Golf;

public class CatalogueAndTrackerTests : GolfTest
{
    /// <summary>
    /// Entries can be told apart by their numbers: the pop-up at index i lasts i + 1 seconds, and a
    /// bonus scores ten points for each letter of its id.
    /// </summary>
    private static SpecialBonusManager Catalogue(int sunkScores, int badges, params string[] bonusIds)
    {
        var m = new SceneObject("Bonuses").AddComponent<SpecialBonusManager>();
        for (var i = 0; i < sunkScores; i++)
        {
            var popup = new SceneObject("Sunk " + i).AddComponent<BallSunkScore>();
            popup.defaultDuration = i + 1;
            m.ballSunkScore.Add(popup);
        }
        for (var i = 0; i < badges; i++) m.strokeBonuses.Add(new SceneObject("Badge " + i));
        foreach (var id in bonusIds) m.specialBonuses.Add(new SpecialBonus { specialBonusId = id, bonusScore = id.Length * 10 });
        return m;
    }

    /// <summary>
    /// Nine pop-ups fill indexes 0 to 8, so 8 strokes is the highest count with an entry for a ball
    /// not sunk. Five badges fill 0 to 4, and a count of 0 is refused although that index is
    /// filled.
    /// </summary>
    [Fact]
    public void Sunk_pop_ups_sit_at_strokes_minus_one_when_sunk_and_at_strokes_when_not()
    {
        var m = Catalogue(9, 5);
        Assert.True(SpecialBonusManager.BallSunkScoreExists(8));
        Assert.Same(m.ballSunkScore[8], SpecialBonusManager.GetBallSunkScore(8, false));
        Assert.Same(m.ballSunkScore[7], SpecialBonusManager.GetBallSunkScore(8, true));
        Assert.False(SpecialBonusManager.BallSunkScoreExists(9));
        Assert.False(SpecialBonusManager.BallSunkScoreExists(0));
        Assert.Equal([false, true, true, true, true, false], Enumerable.Range(0, 6).Select(SpecialBonusManager.StrokeBonusExists));
    }

    [Fact]
    public void Special_bonuses_are_found_by_exact_id_and_an_unknown_one_scores_nothing()
    {
        Catalogue(0, 0, "", "GEM");
        Assert.True(SpecialBonusManager.SpecialBonusExists(""));
        Assert.Equal(30, SpecialBonusManager.GetScoreForBonus("GEM"));
        // The lookup is case-sensitive, and a miss yields 0 rather than an exception.
        Assert.Equal(0, SpecialBonusManager.GetScoreForBonus("gem"));
        Assert.Null(SpecialBonusManager.GetSpecialBonusById("RUBY"));
    }

    [Fact]
    public void Sinking_shows_the_pop_up_of_the_stroke_count_and_the_turn_waits_its_length()
    {
        LoadHole();
        Catalogue(9, 0);
        var ball = NewBall();
        ball.Spawn(TeePoint);
        HoleStateManager.AddStroke(2);
        ball.OnEnterHole(new Vector3(0, 0, 31));
        // Two strokes and a sunk ball select index 1, which lasts 2 seconds. Reaching the limit
        // unsunk selects index 2, which lasts 3.
        Assert.Equal(2f, ball.EnterHoleEffectLength);
        ball.OnStrokeLimitReached();
        Assert.Equal(3f, ball.EnterHoleEffectLength);
    }

    [Fact]
    public void Collecting_every_coin_in_a_turn_counts_once_and_coins_collected_with_no_turn_taken_count_nothing()
    {
        LoadHole();
        var ball = NewBall();
        var game = new RiziVariGame();
        game.course.Add(TestHole);
        game.playerIds.Add("");
        var turnController = new SceneObject("Turn").AddComponent<TurnController>();
        // The hole routine's start is the turn start the tracker listens to.
        var hole = turnController.StartRoutine(turnController.PlayHole(new Turn(game, 0, 0, 8), ball.SceneObject));
        Assert.Equal(3, AllCoinCollectionTracker.TotalCoins);
        // The tokens are copied to an array first, so the loop does not depend on the collection
        // staying unchanged while Pickup runs.
        foreach (var t in HoleStateManager.AllPickupTokens.ToArray()) t.Pickup();
        Assert.Equal(1, StatTracker.GetStat(StatId.AllCoinsCollected));
        // The routine is stopped and the turn reset before the hole is loaded again, otherwise the
        // second round would still count as a turn.
        turnController.StopRoutine(hole);
        TurnController.Reset();

        // A replay takes no turn.
        LoadHole();
        Assert.False(TurnController.IsTakingTurn);
        foreach (var t in HoleStateManager.AllPickupTokens.ToArray()) t.Pickup();
        Assert.Equal(1, StatTracker.GetStat(StatId.AllCoinsCollected));
    }

    /// <summary>
    /// The hint needs the ball waiting to be placed and hints allowed. Once allowed, it is still
    /// absent after 50 frames and present after 70; clearing SpawningBall removes it on the next
    /// frame.
    /// </summary>
    [Fact]
    public void The_tee_hint_shows_after_its_time_only_while_hints_are_allowed_and_goes_when_the_ball_is_placed()
    {
        LoadHole();
        var pad = SceneObject.FindFirst<StartPad>()!;
        var hand = new SceneObject("Hand");
        // The hand is only the pattern; the test looks for the instance the pad makes from it.
        hand.SetActive(false);
        StartPad.helpingHand = hand;
        StartPad.SpawningBall = true;
        StartPad.HelpingHandActivated = false;
        Frames(120);
        Assert.Null(pad.HelpingHandInstance);
        StartPad.HelpingHandActivated = true;
        Frames(50);
        Assert.Null(pad.HelpingHandInstance);
        Frames(20);
        Assert.NotNull(pad.HelpingHandInstance);
        StartPad.SpawningBall = false;
        Frames(1);
        Assert.Null(pad.HelpingHandInstance);
    }

    [Fact]
    public void A_landing_on_ground_outside_the_damping_layers_still_has_a_contact_strength()
    {
        LoadHole();
        var ball = NewBall();
        ball.Spawn(new Vector3(0, 4, -5));
        Steps(1);
        ball.Impulse(new Vector3(0, 4, -5), new Vector3(0, -5, 0));
        // Cleared by hand so that the wait below ends at the landing and not on a value left from
        // the placing.
        ball.Grounded = false;
        Assert.True(StepUntil(() => ball.Grounded, 200));
        Assert.True(ball.ImpactVolume > 0.5f, $"landing volume {ball.ImpactVolume}");
    }
}
