/*
 * Launches a ball at the test hole's walls and along its green, then measures what a
 * SimulationParameters component on the surface changes. Launch places and starts the ball, and
 * Steps or StepUntil advance the physics until there is something to measure. WallSpy sits on the
 * ball and notes its hits on one chosen wall, with the velocity before and after the ball's own
 * rule. Cases without the component give the baseline: a damping of 0.1 and a rolling loss of 0.05
 * per step.
 */
using System.Numerics;
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Golf.Ball;

namespace RiziVari.Game.Tests.Golf;

/// <summary>How a surface's own tuning reaches the ball: wall damping and knock, ground friction, the bounce count.</summary>
public class SurfaceContactTests : GolfTest
{
    private readonly BallPhysics ball;
    private readonly SceneObject rightWall;

    public SurfaceContactTests()
    {
        LoadHole();
        ball = NewBall();
        rightWall = SceneObject.Find("Right Wall")!;
    }

    /// <summary>Sits after the ball's own handler: sees the engine's rebound and what the ball's rule made of it.</summary>
    private sealed class WallSpy : Component, ICollisionEnterHandler
    {
        /// <summary>
        /// While this is null the spy records nothing, since a collider that was hit does not equal
        /// null.
        /// </summary>
        public Collider? Wall;
        public readonly List<(Vector3 Rebound, Vector3 After, int Frame, Vector3 Relative)> Hits = new();

        public void OnCollisionEnter(Collision collision)
        {
            if (collision.Collider != Wall) return;
            var body = GetComponent<Rigidbody>()!;
            // The ball's damping is still a pending change at this point, so the velocity it will
            // leave with is the sum of the two.
            Hits.Add((body.Velocity, body.Velocity + body.PendingVelocityChange, Time.FrameCount, collision.RelativeVelocity));
        }
    }

    private WallSpy Spy()
    {
        var spy = ball.SceneObject.AddComponent<WallSpy>();
        spy.Wall = rightWall.GetComponent<BoxCollider>();
        return spy;
    }

    private void Launch(Vector3 at, Vector3 velocity)
    {
        ball.Spawn(at);
        Steps(1);
        ball.Impulse(at, velocity);
    }

    /// <summary>
    /// Rises from 0 at a to 1 at b and stays flat outside. For a strike at speed 10, Ramp(3, 30,
    /// 10) is 7/27, about 0.26, which makes the expected volume 0.1 + 0.9 * 0.26, about 0.33.
    /// </summary>
    private static float Ramp(float a, float b, float x) => Math.Clamp((x - a) / (b - a), 0, 1);

    [Theory]
    [InlineData(null, false)]
    [InlineData(1f, false)]
    [InlineData(3f, true)]
    [InlineData(0f, true)]
    public void A_wall_damps_the_rebound_by_its_factor_and_knocks_with_its_own_sound_or_the_balls(float? factor, bool ownSound)
    {
        var knock = ContentDatabase.LoadTemplate("Sounds/ImpactStone").GetComponent<SoundEffectDefinition>()!;
        if (factor is { } f)
        {
            var parameters = rightWall.AddComponent<SimulationParameters>();
            parameters.bounceDampingFactor = f;
            if (ownSound) parameters.impactSound = knock;
        }
        // Sound definitions are shared content: forget plays of earlier tests.
        knock.LastPlayedFrame = ball.defaultImpact!.LastPlayedFrame = -1;
        var spy = Spy();
        Launch(new Vector3(3.5f, 0.5f, -18), new Vector3(10, 0, 0));
        Assert.True(StepUntil(() => spy.Hits.Count > 0, 100), "the ball never met the wall");

        var (rebound, after, frame, relative) = Assert.Single(spy.Hits);
        Assert.True(rebound.X < -5, $"no rebound: {rebound}");
        // Met head-on, the damping takes its share of the whole speed.
        var damping = 0.1f * (factor ?? 1f);
        // A factor of 3 gives a damping of 0.3 and leaves 0.7 of the rebound speed; a factor of 0
        // leaves all of it.
        Assert.Equal(1 - damping, after.Length() / rebound.Length(), 3);
        Assert.Equal(ownSound, knock.LastPlayedFrame == frame);
        Assert.Equal(!ownSound, ball.defaultImpact.LastPlayedFrame == frame);
        // Louder the harder the ball strikes: head-on, the whole speed it arrived with.
        Assert.Equal(0.1f + 0.9f * Ramp(3, 30, MathF.Abs(relative.X)), ball.ImpactVolume, 3);
        // This holds in the cases with the wall's own sound too, so the default sound's volume is
        // set even when it does not play.
        Assert.Equal(ball.ImpactVolume, ball.defaultImpact.Volume);
        // A few more steps show that one strike is reported once, not again in the steps after it.
        Steps(5);
        Assert.Single(spy.Hits);
    }

    [Theory]
    [InlineData(null, 0.05f)]
    [InlineData(2f, 0.1f)]
    [InlineData(0.5f, 0.025f)]
    public void The_green_under_the_ball_scales_the_rolling_friction(float? factor, float lossPerStep)
    {
        if (factor is { } f) SceneObject.Find("Green")!.AddComponent<SimulationParameters>().surfaceFrictionFactor = f;
        Launch(TeePoint, new Vector3(0, 0, 3));
        var speeds = new List<float>();
        // At a loss of 0.1 per step, a ball starting at 3 stops after about 30 steps, so the loop
        // also ends when motion does.
        for (var i = 0; i < 40 && ball.InMotion; i++)
        {
            Steps(1);
            speeds.Add(ball.Velocity.Z);
        }
        // Takes the median of the speed drops between neighbouring steps, so an odd first or last
        // step does not sway the result.
        var losses = speeds.Zip(speeds.Skip(1), (a, b) => a - b).Order().ToList();
        Assert.InRange(losses[losses.Count / 2], lossPerStep * 0.98f, lossPerStep * 1.02f);
    }

    [Fact]
    public void Each_wall_bounce_counts_until_the_ball_meets_ground_again()
    {
        var spy = Spy();
        var leftWall = SceneObject.Find("Left Wall")!.GetComponent<BoxCollider>();
        Launch(new Vector3(3.5f, 0.5f, -18), new Vector3(25, 0, 0));
        Assert.Equal(0, ball.UngroundedBounceCount);
        Assert.True(StepUntil(() => spy.Hits.Count > 0, 100), "the ball never met the right wall");
        Assert.Equal(1, ball.UngroundedBounceCount);
        // Hits already holds the right-wall strike, so a second entry can now come only from the
        // left wall.
        spy.Wall = leftWall;
        Assert.True(StepUntil(() => spy.Hits.Count > 1, 300), "the ball never met the left wall");
        Assert.Equal(2, ball.UngroundedBounceCount);

        // Thrown up, it lands on the green: a new ground contact starts the count again.
        ball.Impulse(ball.Position, new Vector3(2, 8, 0));
        // Wait for the ball to leave the ground first; otherwise the next wait would succeed at
        // once on the old contact.
        Assert.True(StepUntil(() => !ball.Grounded, 20), "the ball never left the ground");
        Assert.True(StepUntil(() => ball.Grounded, 200), "the ball never landed");
        Assert.Equal(0, ball.UngroundedBounceCount);
    }
}
