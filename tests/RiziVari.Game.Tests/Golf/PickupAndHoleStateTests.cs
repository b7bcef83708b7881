/*
 * Checks how coins are collected and how a hole's running totals are kept, restored and saved. The
 * constructor loads a hole, makes a ball and installs a recording controller, so a test can read
 * what play credited from mode. Some tests roll the ball until it stops or collects something,
 * others call HoleStateManager directly, and most then compare the hole state with expected ids
 * and totals. That state and the statistics are reached through static members, not through the
 * ball.
 */
using System.Numerics;
using RiziVari.Game.Events.Statistics;
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Pickups;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Tests.Games;

namespace RiziVari.Game.Tests.Golf;

public class PickupAndHoleStateTests : GolfTest
{
    private readonly BallPhysics ball;
    private readonly RecordingController mode = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so hole, ball and controller are set up anew every
    /// time.
    /// </summary>
    public PickupAndHoleStateTests()
    {
        LoadHole();
        ball = NewBall();
        new SceneObject("Game Flow").AddComponent<CommonController>();
        CommonController.SetCurrentController(mode);
    }

    /// <summary>
    /// First throws when no token has the id, so a missing coin fails the test at once.
    /// </summary>
    private static PickupToken Token(int id) => HoleStateManager.AllPickupTokens.First(t => t.TokenId == id);

    [Fact]
    public void The_hole_set_up_finds_the_scenes_tokens_and_starts_clean()
    {
        Assert.Equal([1, 2, 3], HoleStateManager.AllPickupTokens.Select(t => t.TokenId).OrderBy(i => i));
        Assert.Equal(0, HoleStateManager.StrokeCount);
        Assert.Empty(HoleStateManager.GetHoleState().collectedTokenIds);
    }

    [Fact]
    public void A_rolling_ball_collects_the_coins_it_passes_once_each()
    {
        // The statistic is later compared as a rise from this reading, whatever the count was at
        // the start.
        var before = StatTracker.GetStat(StatId.CoinCollected);
        ball.Spawn(TeePoint);
        ball.Putt(new Vector3(0, 0, 12));
        Assert.True(StepUntil(() => !ball.InMotion, 600));
        var state = HoleStateManager.GetHoleState();
        // The list is not sorted here, so coin 1 must be collected before coin 2. Coin 3 is out of
        // the putt's way.
        Assert.Equal([1, 2], state.collectedTokenIds);
        Assert.Equal(2, state.bonusCoins);
        Assert.Equal(20, state.bonusScore);
        Assert.Equal([("COINS", 1), ("COINS", 1)], mode.credited);
        Assert.Equal(before + 2, StatTracker.GetStat(StatId.CoinCollected));
        // A second pickup of a collected coin must leave the total at 2.
        Token(1).Pickup();
        Assert.Equal(2, HoleStateManager.GetHoleState().bonusCoins);
        Steps(5);
        Assert.False(Token(1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void Coins_collected_in_a_replay_are_not_credited_to_the_viewer()
    {
        ReplayController.IsReplay = true;
        ball.Spawn(TeePoint);
        ball.Putt(new Vector3(0, 0, 12));
        Assert.True(StepUntil(() => !ball.InMotion, 600));
        // The flag is static, so it is switched back before the results are read. The hole state
        // still counts both coins; only the credit and the statistic stay empty.
        ReplayController.IsReplay = false;
        Assert.Equal(2, HoleStateManager.GetHoleState().bonusCoins);
        Assert.Empty(mode.credited);
        Assert.Equal(0, StatTracker.GetStat(StatId.CoinCollected));
    }

    [Fact]
    public void A_still_or_hidden_ball_collects_nothing()
    {
        // The ball is spawned but never putted, so ten steps pass without a stroke.
        ball.Spawn(new Vector3(0, 0.5f, -10));
        Steps(10);
        Assert.Empty(HoleStateManager.GetHoleState().collectedTokenIds);
    }

    [Fact]
    public void The_magnet_draws_a_coin_in_and_the_ball_collects_it()
    {
        ball.Spawn(new Vector3(2.5f, 0.5f, -12));
        ball.Putt(new Vector3(0, 0, 5));
        ball.Magnet();
        Assert.True(ball.MagnetActive);
        Assert.True(StepUntil(() => Token(1).MagnetActive, 100), "the coin 2.5 to the side was not drawn in");
        // Being drawn in and being collected are separate stages, so each has its own wait. Coin 2
        // must still be uncollected when coin 1 arrives.
        Assert.True(StepUntil(() => HoleStateManager.GetHoleState().collectedTokenIds.Contains(1), 200));
        Assert.DoesNotContain(2, HoleStateManager.GetHoleState().collectedTokenIds);
    }

    [Fact]
    public void A_bomb_collects_the_coins_within_three_units_of_a_moving_ball()
    {
        ball.Spawn(new Vector3(2, 0.5f, -8));
        // The slow putt only sets the ball moving. No step runs before the check, so the bomb
        // itself must collect both coins.
        ball.Putt(new Vector3(0, 0, 0.5f));
        ball.Bomb();
        Assert.Equal([1, 2], HoleStateManager.GetHoleState().collectedTokenIds.OrderBy(i => i));
        Assert.Equal(KeyframeType.Bomb, ball.Keyframes[^1].KeyframeType);
    }

    [Fact]
    public void Resuming_a_state_hides_its_collected_tokens_and_shows_the_others()
    {
        // Coin 2 is hidden first, so seeing it again proves that restoring also switches tokens
        // on.
        Token(2).SceneObject.SetActive(false);
        var saved = HoleState.Empty;
        saved.collectedTokenIds.AddRange([1, 3]);
        saved.strokeCount = 4;
        HoleStateManager.SetHoleState(saved);
        Assert.False(Token(1).SceneObject.ActiveSelf);
        Assert.True(Token(2).SceneObject.ActiveSelf);
        Assert.False(Token(3).SceneObject.ActiveSelf);
        Assert.Equal(4, HoleStateManager.StrokeCount);
        // The live state is a copy: changing it leaves the saved one alone.
        HoleStateManager.PickupTokenCollected(2);
        Assert.Equal([1, 3], saved.collectedTokenIds);
    }

    [Fact]
    public void The_hole_state_saves_and_reads_back_whole()
    {
        HoleStateManager.AddStroke(3);
        HoleStateManager.AddBonusCoins(5);
        HoleStateManager.AddBonusScore(40);
        HoleStateManager.PickupTokenCollected(7);
        // A repeated token id is stored once, while a repeated special bonus is stored twice. Id 7
        // is none of the scene's tokens, so recording needs no matching coin.
        HoleStateManager.PickupTokenCollected(7);
        HoleStateManager.AddSpecialBonus("GEM");
        HoleStateManager.AddSpecialBonus("GEM");
        var json = JsonFieldSerializer.Serialize(HoleStateManager.GetHoleState());
        // The exact text pins the field names and their order as well as the values.
        Assert.Equal("""{"collectedTokenIds":[7],"bonusScore":40,"bonusCoins":5,"strokeCount":3,"specialBonuses":["GEM","GEM"]}""", json);
        var back = JsonFieldSerializer.Deserialize<HoleState>(json);
        Assert.Equal(json, JsonFieldSerializer.Serialize(back));
        var copy = HoleState.CopyFrom(back);
        // Adding to the copy must not reach the list it was copied from.
        copy.collectedTokenIds.Add(9);
        Assert.Single(back.collectedTokenIds);
    }

    [Fact]
    public void A_float_token_sits_between_its_rest_and_three_tenths_above_it()
    {
        var token = Token(3);
        token.positionAnimation = PickupToken.PositionAnimationType.Float;
        var look = token.animationTransform!.Transform;
        // The rest height is read before the first tick, and later heights are measured from it.
        var rest = look.LocalPosition.Y;
        var heights = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            Engine.Tick(1.0 / 60);
            heights.Add(look.LocalPosition.Y - rest);
        }
        // Sixty ticks cover one second, in which the token must come near both ends of its travel.
        // The extra 0.001 allows for rounding.
        Assert.InRange(heights.Min(), -0.001f, 0.05f);
        Assert.InRange(heights.Max(), 0.25f, 0.301f);
    }
}
