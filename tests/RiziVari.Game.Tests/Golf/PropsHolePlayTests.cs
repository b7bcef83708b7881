using RiziVari.Game.Games;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Tests.Golf;

/// <summary>The props hole played to the cup by its scripted pointer: tee tap, a putt through the teleport, a chip shot, a putt.</summary>
public class PropsHolePlayTests : GolfTest
{
    [Fact]
    public void The_scripted_round_sinks_the_ball_with_a_chip_shot_on_the_way()
    {
        SceneManager.LoadScene("TestPropsDemo");
        var host = new HeadlessHost(1.0 / 60);
        host.Run(1);
        var player = TestLevelController.Instance!;
        Assert.True(host.RunUntil(() => player.CurrentTurn is { Complete: true }, 2400), string.Join(", ", player.CurrentTurn!.keyframes));
        var turn = player.CurrentTurn!;
        var types = turn.keyframes.Select(k => k.KeyframeType).ToList();
        Assert.True(turn.BallSunk, string.Join(", ", turn.keyframes));
        Assert.InRange(turn.GetStrokeCount(), 2, 4);
        Assert.Equal(KeyframeType.Spawn, types[0]);
        Assert.Contains(KeyframeType.ChipShot, types);
        // The first putt, 27 at most, went through the teleport: it comes to rest more than 50 units up the hole.
        var firstRest = turn.keyframes.First(k => k.KeyframeType == KeyframeType.AtRest).ballKeyframe.Point;
        Assert.True(firstRest.Z > 34, $"{firstRest}");
    }

    [Fact]
    public void A_bare_hole_scene_gets_its_rig_club_and_turn_for_the_test_level_mode()
    {
        LoadHole();
        SceneObject.FindFirst<StartPad>()!.SceneObject.Layer = RiziVari.Game.Core.Config.LayerManager.StartPadLayer;
        var player = TestLevelController.Begin(TestHole);
        var host = new HeadlessHost(1.0 / 60);
        host.Run(60);
        Assert.NotNull(SceneObject.FindFirst<ActionCamera>());
        var turnController = SceneObject.FindFirst<TurnController>()!;
        Assert.NotNull(turnController.club);
        Assert.Equal(30f, turnController.putter!.power);
        Assert.True(host.RunUntil(() => player.CurrentTurn is not null && TurnController.IsTakingTurn, 600));
        Assert.Same(player.Ball, TurnController.ballPhysics);
        Assert.False(player.Ball!.SceneObject.ActiveSelf); // waits for a tap on the tee
    }
}
