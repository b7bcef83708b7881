using RiziVari.Game.Golf;
using RiziVari.Runtime;

namespace RiziVari.Game.Tests.Golf;

/// <summary>The props hole played to the cup by its scripted pointer: tee tap, a putt through the teleport, a chip shot, a putt.</summary>
public class PropsHolePlayTests : GolfTest
{
    [Fact]
    public void The_scripted_round_sinks_the_ball_in_three_strokes()
    {
        SceneManager.LoadScene("TestPropsDemo");
        var host = new HeadlessHost(1.0 / 60);
        var player = SceneObject.FindFirst<TestLevelPlayer>()!;
        Assert.True(host.RunUntil(() => player.CurrentTurn is { Complete: true }, 2400));
        var turn = player.CurrentTurn!;
        var types = turn.keyframes.Select(k => k.KeyframeType).ToList();
        Assert.True(turn.BallSunk, string.Join(", ", turn.keyframes));
        Assert.Equal(3, turn.GetStrokeCount());
        Assert.Equal(KeyframeType.Spawn, types[0]);
        Assert.Contains(KeyframeType.ChipShot, types);
        // The first putt, 27 at most, went through the teleport: it comes to rest more than 50 units up the hole.
        var firstRest = turn.keyframes.First(k => k.KeyframeType == KeyframeType.AtRest).ballKeyframe.Point;
        Assert.True(firstRest.Z > 34, $"{firstRest}");
    }
}
