using System.Numerics;
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Tests.Golf;

namespace RiziVari.Game.Tests.Games;

/// <summary>Taking up a turn left part-way: the ball waits at the last safe keyframe and re-enacts it only when the hole loop starts.</summary>
public class TurnResumeTests : GolfTest
{
    private static KeyframeVector3 At(Vector3 v) => new(v);

    [Fact]
    public void A_putt_cut_off_while_rolling_waits_at_its_point_and_is_played_again_with_the_saved_strokes()
    {
        LoadHole();
        var game = new RiziVariGame { gameId = "g", course = [TestHole], playerIds = ["me"] };
        var turn = new Turn(game, 0, 0, 8);
        game.turns.Add(turn);
        var spawn = HoleKeyframe.FromValues(KeyframeType.Spawn, 100, point: At(TeePoint));
        var putt = HoleKeyframe.FromValues(KeyframeType.Putt, 300, point: At(TeePoint), velocity: At(new Vector3(0, 0, 6)));
        var saved = HoleState.Empty;
        saved.strokeCount = 1;
        saved.collectedTokenIds.Add(2);
        turn.AddKeyframe(spawn, HoleState.Empty);
        turn.AddKeyframe(putt, saved);
        // The roll that the close cut short, recorded before it.
        turn.AddKeyframe(HoleKeyframe.FromValues(KeyframeType.Impulse, 300, point: At(TeePoint), velocity: At(new Vector3(0, 0, 6))), HoleState.Empty);
        turn.AddKeyframe(HoleKeyframe.FromValues(KeyframeType.Impulse, 350, point: At(TeePoint + new Vector3(0, 0, 0.3f)), velocity: At(new Vector3(0, 0, 5))), HoleState.Empty);
        var ball = NewBall();
        Steps(1);

        var resume = TurnResume.Prepare(turn, ball)!;
        Assert.Equal([spawn, putt], turn.keyframes);
        Assert.Equal([spawn], ball.Keyframes);
        // While the hole is shown the ball rests at the putt's point, the strokes and the collected token already counted.
        Steps(120);
        Assert.False(ball.InMotion);
        Assert.Equal(putt.ballKeyframe.Point, ball.Position);
        Assert.Equal(1, HoleStateManager.StrokeCount);
        Assert.Equal([2], HoleStateManager.GetHoleState().collectedTokenIds);

        resume.Enact();
        Assert.Equal(3.0, TimeController.HoleTime, 2);
        Steps(1);
        Assert.True(ball.InMotion);
        // The re-enacted putt does not count a second stroke; nothing of it reaches the turn before the hole loop listens.
        Assert.Equal(1, HoleStateManager.StrokeCount);
        Assert.Equal([spawn, putt], turn.keyframes);
    }

    [Fact]
    public void A_turn_not_yet_started_has_nothing_to_take_up()
    {
        LoadHole();
        var game = new RiziVariGame { gameId = "g", course = [TestHole], playerIds = ["me"] };
        var turn = new Turn(game, 0, 0, 8);
        Assert.Null(TurnResume.Prepare(turn, NewBall()));
        Assert.Null(TurnResume.Prepare(turn, null));
    }
}
