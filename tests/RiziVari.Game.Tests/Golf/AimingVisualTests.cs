/*
 * Checks what the player sees while aiming: the club's tilt, its swing back, the arrow's stretch
 * and the flight path. Some tests use a small club built by NewClub, whose unit sizes keep the
 * arithmetic simple; others instantiate the real Club template to check its wiring and its
 * behaviour near a wall. In both, a zero-length tick runs before the club is used, and
 * SetStrokeVector then sets the pose the asserts read.
 */
using System.Numerics;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Aiming;

namespace RiziVari.Game.Tests.Golf;

/// <summary>The club's tilt and swing, the arrow's stretch, and the aiming pieces of the club template.</summary>
public class AimingVisualTests : GolfTest
{
    /// <summary>
    /// Builds the least a club needs: a hinge and an arrow under the root, with body and tail under
    /// the arrow. Lengths of 1 make the expected stretch easy to work out by hand.
    /// </summary>
    private static (Club club, StrokeIndicator arrow, SceneObject body, SceneObject tail) NewClub()
    {
        var root = new SceneObject("Club");
        var hinge = new SceneObject("Hinge");
        hinge.Transform.SetParent(root.Transform, false);
        var arrowObj = new SceneObject("Arrow");
        arrowObj.Transform.SetParent(root.Transform, false);
        var body = new SceneObject("Body");
        body.Transform.SetParent(arrowObj.Transform, false);
        var tail = new SceneObject("Tail");
        tail.Transform.SetParent(arrowObj.Transform, false);
        var arrow = arrowObj.AddComponent<StrokeIndicator>();
        arrow.body = body;
        arrow.tail = tail;
        arrow.bodyLength = 1;
        arrow.inverseBodyLength = 1;
        arrow.headLength = 1;
        arrow.scaleFactor = 40;
        var club = root.AddComponent<Club>();
        club.hinge = hinge;
        club.strokeIndicator = arrow;
        return (club, arrow, body, tail);
    }

    /// <summary>
    /// The tilt is two degrees per unit of speed, capped at 90: 22.5 gives 45, while 80 would give
    /// 160 and stays at 90.
    /// </summary>
    [Theory]
    [InlineData(22.5f, 45f)]
    [InlineData(45f, 90f)]
    [InlineData(80f, 90f)]
    public void The_club_tilts_back_with_the_stroke_speed(float speed, float degrees)
    {
        var (club, _, _, _) = NewClub();
        var ball = NewBall();
        Engine.Tick(0);
        club.SetStrokeVector(ball, new Vector3(0, 0, speed), new Vector3(0, 0, -1), Vector3.UnitY, Vector3.Zero, false);
        Assert.Equal(degrees, club.HingeAngle, 3);
        Assert.True(club.hinge!.ActiveSelf);
    }

    [Fact]
    public void The_swing_returns_the_club_upright_in_a_sixth_of_a_second_and_hides_it()
    {
        var (club, arrow, _, _) = NewClub();
        var ball = NewBall();
        Engine.Tick(0);
        club.SetStrokeVector(ball, new Vector3(0, 0, 20), new Vector3(0, 0, -1), Vector3.UnitY, Vector3.Zero, false);
        // The routine's first step runs at once, so the arrow is hidden before any tick.
        var routine = club.StartRoutine(club.Swing());
        Assert.False(arrow.SceneObject.ActiveSelf);
        // A sixth of a second is 10 frames; two more are allowed. From 40 degrees that averages 4
        // degrees a frame, which is why the angle check below accepts anything under 5.
        for (var i = 0; i < 12 && !routine.IsDone; i++) Engine.Tick(1.0 / 60);
        Assert.True(routine.IsDone, $"angle {club.HingeAngle}");
        Assert.True(routine.IsDone);
        Assert.False(club.hinge!.ActiveSelf);
        Assert.True(MathF.Abs(club.HingeAngle) < 5f, $"{club.HingeAngle}"); // at most a frame past upright
    }

    [Fact]
    public void Without_the_club_model_the_swing_ends_at_once()
    {
        var (club, _, _, _) = NewClub();
        club.enableClub = false;
        var ball = NewBall();
        Engine.Tick(0);
        club.SetStrokeVector(ball, new Vector3(0, 0, 20), new Vector3(0, 0, -1), Vector3.UnitY, Vector3.Zero, false);
        Assert.False(club.hinge!.ActiveSelf);
        var swing = club.Swing();
        // The routine ends on its first step, so whoever waits for the swing loses no frame.
        Assert.False(swing.MoveNext());
    }

    [Theory]
    [InlineData(0.5f, 0f)]       // shorter than the head: no body
    [InlineData(2f, 1f)]
    [InlineData(3f, 2f)]
    public void The_arrow_stretches_past_its_head(float drag, float stretch)
    {
        var (_, arrow, body, tail) = NewClub();
        // Show is given no camera, so the scene must hold one with the main camera tag.
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 40, 0);
        cam.Transform.Rotation = QuaternionUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        Engine.Tick(0);
        arrow.Show(Vector3.Zero, 0.5f, new Vector3(0, 0, 10), new Vector3(0, 0, -drag));
        // With the camera 40 units up and a scale factor of 40, the stretch is the drag less the
        // head length of 1, and not below zero: 3 gives 2, 0.5 gives 0.
        Assert.Equal(stretch, arrow.LastStretch, 4);
        Assert.Equal(stretch, body.Transform.LocalScale.Z, 4);
        // For a stretch of 1 this is -0.2 - 0.95 - 1 = -2.15, so the tail moves back as the body
        // grows.
        var expectedTail = MathUtil.Lerp(-0.3f, -0.2f, stretch) - 0.95f - stretch;
        Assert.Equal(expectedTail, tail.Transform.LocalPosition.Z, 4);
        // The arrow starts 0.5, the second argument of Show, from the ball on the side of the
        // drag.
        Assert.Equal(new Vector3(0, 0, -0.5f), arrow.Transform.Position);
    }

    [Fact]
    public void The_club_template_carries_its_arrow_and_flight_path_hidden_until_aiming()
    {
        var club = SceneObject.Instantiate(ContentDatabase.LoadTemplate("Club")).GetComponent<Club>()!;
        Engine.Tick(0);
        Assert.NotNull(club.strokeIndicator);
        Assert.NotNull(club.trajectoryLine);
        Assert.False(club.strokeIndicator!.SceneObject.ActiveSelf);
        Assert.False(club.hinge!.ActiveSelf);
        Assert.False(club.trajectoryLine!.Draw);
        // A soft putt's drag (under a world unit) already stretches the arrow past its head.
        Assert.InRange(club.strokeIndicator.headLength, 0.2f, 0.6f);
        foreach (var name in new[] { "Putter", "Wedge", "PowerPutter", "PowerWedge" })
            Assert.True(ContentDatabase.LoadAsset<ClubSettings>(name).power > 10);
    }

    [Fact]
    public void A_chip_shot_draws_the_flight_path_from_the_ball()
    {
        var club = SceneObject.Instantiate(ContentDatabase.LoadTemplate("Club")).GetComponent<Club>()!;
        var ball = NewBall();
        Engine.Tick(0);
        club.SetStrokeVector(ball, new Vector3(0, 8, 8), new Vector3(0, 0, -1), Vector3.UnitY, Vector3.Zero, true);
        Engine.Tick(1.0 / 60);
        var line = club.trajectoryLine!;
        Assert.True(line.Draw);
        Assert.True(line.lineRenderer!.Enabled);
        Assert.Equal(24, line.PointCount);
        // The last point is the far end of the path, so the check measures its forward reach from
        // the ball.
        var end = line.lineRenderer.GetPosition(line.PointCount - 1);
        Assert.True(end.Z - ball.Position.Z is > 12.5f and < 13.5f, $"{end} from {ball.Position}"); // 2 vy / g * vz = 16.3 * 0.816
    }

    [Fact]
    public void A_hard_stroke_tilts_the_club_back_only_as_far_as_the_wall_behind_the_ball_allows()
    {
        var club = SceneObject.Instantiate(ContentDatabase.LoadTemplate("Club")).GetComponent<Club>()!;
        var ball = NewBall();
        ball.Transform.Position = new Vector3(0, 0.5f, 0);
        Engine.Tick(0);
        var stroke = new Vector3(0, 0, 20);
        club.Transform.Position = ball.Transform.Position;
        club.SetStrokeVector(ball, stroke, new Vector3(0, 0, -3), Vector3.UnitY, Vector3.Zero, false);
        // With nothing behind it the club tilts the full 2 x 20 = 40 degrees, the figure the wall
        // must bring down.
        Assert.Equal(40f, club.HingeAngle, 3);

        // A wall a little behind the ball, as on a tee against the back wall.
        var wall = new SceneObject("Back wall") { Layer = Layers.NameToLayer(GolfLayers.Wall) };
        // With a depth of 0.5 the wall's near face is at z = -2.35, inside the club's backswing.
        wall.Transform.Position = new Vector3(0, 0.25f, -2.6f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 1.5f, 0.5f);
        // A tick passes before the same stroke is set again, so the new collider takes part in the
        // query.
        Engine.Tick(1.0 / 60);
        club.SetStrokeVector(ball, stroke, new Vector3(0, 0, -3), Vector3.UnitY, Vector3.Zero, false);
        Assert.InRange(club.HingeAngle, 1f, 35f);
        // The head point is local to the hinge, so it is moved to world space; a sphere of the
        // clearance radius there must touch no wall.
        var head = club.hinge!.Transform.TransformPoint(club.headPoint);
        Assert.Empty(PhysicsWorld.OverlapSphere(head, club.headClearance, Layers.GetMask(GolfLayers.Wall), QueryTriggers.Ignore));
    }
}
