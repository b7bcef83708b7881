/*
 * Plays a whole hole through the headless host by writing pointer positions and button states into
 * scripted frames, then goes on to the following hole. World positions of the pad, ball and cup
 * become screen points through the render camera, and the test runs the host until a condition
 * holds. The order matters: the turn must begin before the ball is placed, and the ball must rest
 * before the next shot.
 */
using System.Numerics;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Tests.Golf;

/// <summary>The first world's first hole, opened in the test-level mode and played to the cup with scripted input.</summary>
public class WorldHolePlayTests : GolfTest
{
    private readonly HeadlessHost host = new(1.0 / 60);

    /// <summary>
    /// Projects with the camera as it stands now, so a result must be taken again after the ball or
    /// the camera has moved.
    /// </summary>
    private static Vector2 Screen(Vector3 world)
    {
        var s = CameraController.RenderCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void The_first_hole_of_the_first_world_is_played_to_the_cup()
    {
        SceneManager.LoadScene("RiziVari_1");
        var player = TestLevelController.Begin("RiziVari_1");
        host.Run(1);
        Assert.Same(CameraController.RenderCamera, Camera.Main);
        Assert.True(host.RunUntil(() => TurnController.IsTakingTurn, 600), "the level zoom ends and the turn begins");
        var tee = SceneObject.FindFirst<StartPad>()!.Transform.Position;
        var cup = SceneObject.FindFirst<Hole>()!.Transform.Position;

        host.Run(1, (_, f) => { f.PointerPosition = Screen(tee); f.ButtonsHeld[0] = true; });
        host.Run(1, (_, f) => f.ButtonsHeld[0] = false);
        host.Run(3);
        var ball = player.Ball!;
        Assert.True(ball.Spawned);

        var turn = player.CurrentTurn!;
        // Eight passes bound the loop, while the stroke assertion below allows at most four, so a
        // poor round fails there.
        for (var shot = 0; shot < 8 && !turn.Complete; shot++)
        {
            Assert.True(host.RunUntil(() => ball.AtRest || turn.Complete, 3000));
            if (turn.Complete) break;
            var toCup = cup - ball.Position;
            // Height is dropped so that only the level distance sets the speed: 10 units give 3 +
            // 9 = 12, and the cap of 26 applies from about 25.6 units.
            toCup.Y = 0;
            // Launch speed for the distance, then a pull straight back from the cup as long as that speed takes.
            var speed = MathF.Min(26f, 3f + toCup.Length() * 0.9f);
            var from = Screen(ball.Position);
            var back = Vector2.Normalize(from - Screen(ball.Position + toCup));
            var to = from + back * DragPixelsFor(SceneObject.FindFirst<TurnController>()!, speed, Input.ScreenHeight);
            host.Run(1, (_, f) => { f.PointerPosition = from; f.ButtonsHeld[0] = true; });
            // The last of the six steps has i = 5, a factor of 1, so the pointer ends exactly on
            // the target before release.
            host.Run(6, (i, f) => f.PointerPosition = Vector2.Lerp(from, to, (i + 1) / 6f));
            host.Run(1, (_, f) => f.ButtonsHeld[0] = false);
            // Waits for the ball to leave rest, or the next pass could take the unmoved ball for
            // one that has stopped.
            host.RunUntil(() => !ball.AtRest, 30);
        }
        Assert.True(host.RunUntil(() => turn.Complete, 3000));
        Assert.True(turn.BallSunk, string.Join(", ", turn.keyframes));
        Assert.InRange(turn.GetStrokeCount(), 1, 4);

        // The hole ends in its result, whose next-hole button opens the next hole through the hub.
        Assert.True(host.RunUntil(() => RiziVari.Game.Core.Popups.PopupManager.IsShowingPopup(), 300), "the hole ended in no screen");
        Assert.False(TurnController.IsTakingTurn);
        CommonController.ContinueFromUIStatic();
        var next = TestLevelController.NextHole("RiziVari_1");
        Assert.NotEqual("RiziVari_1", next);
        Assert.True(host.RunUntil(() => TurnController.IsTakingTurn, 600), "the next hole's turn never began");
        Assert.Equal(next, SceneManager.ActiveScene.Name);
        Assert.Equal(next, player.CurrentTurn!.HoleId);
        Assert.Equal(2, player.Game.turns.Count);
    }
}
