/*
 * Checks how a ParticleSystem emits, ages, moves and removes its particles. Make builds a quiet
 * system with no emission over time, no speed and a lifetime of one second, and a test switches on
 * just what it needs. Time then advances through Frames in slices of Dt, so a frame count divided
 * by 100 gives seconds. Expected counts follow from rate, burst times and lifetime; where a
 * particle has to be gone, the tests run one frame past its lifetime so that rounding cannot keep
 * it alive.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Particles;

public class ParticleSystemTests : RuntimeTest
{
    /// <summary>
    /// A hundredth of a second: 100 frames make one second.
    /// </summary>
    private const double Dt = 0.01;

    private static ParticleSystem Make(Action<ParticleSystem>? setup = null)
    {
        var o = new SceneObject("fx");
        // The system is set up while inactive, so that it wakes with the test's settings in place.
        // PlayOnAwake in particular would be read too late if the object were active from the
        // start.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        // A fixed seed makes random sizes, counts and directions repeat from run to run.
        ps.RandomSeed = 7;
        ps.RateOverTime = 0;
        ps.StartLifetime = 1;
        ps.StartSpeed = 0;
        setup?.Invoke(ps);
        o.SetActive(true);
        return ps;
    }

    [Fact]
    public void Rate_over_time_emits_its_count_per_second_and_particles_die_at_their_lifetime()
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 50;
            p.StartLifetime = 0.5f;
            p.Duration = 10;
        });
        Frames(100, Dt); // 1 s
        // Born in the last 0.5 s are alive: 25 of the 50.
        Assert.InRange(ps.ParticleCount, 24, 26);
        var buf = new Particle[100];
        var n = ps.GetParticles(buf);
        // Only the first n slots were filled; the rest of the buffer holds default particles and
        // must not be checked.
        Assert.All(buf.Take(n), p => Assert.InRange(p.RemainingLifetime, 0, 0.5f));
        ps.Stop();
        // Stop ends emission but lets live particles finish. After 0.51 s even the youngest has
        // passed its 0.5 s, and the empty system then counts as no longer playing.
        Frames(51, Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Theory]
    [InlineData(5f, 5f, 5, 5)]
    [InlineData(2f, 4f, 2, 4)]
    public void A_burst_emits_its_count_once_per_cycle(float min, float max, int least, int most)
    {
        var ps = Make(p =>
        {
            p.Loop = false;
            p.Duration = 1;
            p.StartLifetime = 5;
            p.Bursts.Add(new ParticleBurst(0.2f, new ParticleValue(min, max)));
        });
        Frames(10, Dt);
        Assert.Equal(0, ps.ParticleCount);
        // 25 frames in all make 0.25 s, just past the burst at 0.2 s.
        Frames(15, Dt);
        Assert.InRange(ps.ParticleCount, least, most);
        var after = ps.ParticleCount;
        // Now 2.25 s have passed, well beyond the one-second duration but short of the 5 s
        // lifetime, so a changed count could only mean that the burst fired again.
        Frames(200, Dt);
        Assert.Equal(after, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
    }

    [Fact]
    public void A_looping_system_repeats_its_bursts_each_cycle()
    {
        var ps = Make(p =>
        {
            p.Duration = 0.5f;
            p.StartLifetime = 10;
            p.Bursts.Add(new ParticleBurst(0, 3));
        });
        // The extra frame carries the clock safely past 1.5 s. Four cycles of 3 give 12, and with
        // a lifetime of 10 s none has died.
        Frames(151, Dt); // cycles starting at 0, 0.5, 1.0, 1.5
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void A_burst_with_cycles_repeats_at_its_interval()
    {
        var ps = Make(p =>
        {
            p.Loop = false;
            p.Duration = 2;
            p.StartLifetime = 10;
            // Three rounds at 0.1, 0.35 and 0.6 s, two particles each. The last 100 frames go far
            // beyond the third round to show that no fourth one follows.
            p.Bursts.Add(new ParticleBurst(0.1f, 2) { Cycles = 3, Interval = 0.25f });
        });
        Frames(20, Dt); // 0.2 s: the first
        Assert.Equal(2, ps.ParticleCount);
        Frames(20, Dt); // 0.4 s: the second (0.35)
        Assert.Equal(4, ps.ParticleCount);
        Frames(100, Dt);
        Assert.Equal(6, ps.ParticleCount);
    }

    [Fact]
    public void Emit_respects_max_particles_and_works_while_stopped()
    {
        var ps = Make(p =>
        {
            p.PlayOnAwake = false;
            p.MaxParticles = 10;
        });
        Frames(1);
        Assert.False(ps.IsPlaying);
        // Asks for more than fits: the 15 above MaxParticles are dropped, not queued.
        ps.Emit(25);
        Assert.Equal(10, ps.ParticleCount);
        // The system is not playing, yet its particles must still age and die, here after 1.01 s
        // against a lifetime of 1 s.
        Frames(101, Dt);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Emit_with_parameters_uses_exactly_what_was_given()
    {
        // World space lets the given position be compared directly, without a transform in
        // between.
        var ps = Make(p => p.SimulationSpace = ParticleSimulationSpace.World);
        var e = new EmitParams { Position = new Vector3(1, 2, 3), Velocity = new Vector3(0, 0, 10), StartSize = 0.25f, StartLifetime = 0.3f, StartColor = Color.Red };
        ps.Emit(e, 1);
        var buf = new Particle[1];
        Assert.Equal(1, ps.GetParticles(buf));
        Assert.Equal(new Vector3(1, 2, 3), buf[0].Position);
        Assert.Equal(0.25f, buf[0].StartSize);
        Assert.Equal(0.3f, buf[0].StartLifetime);
        Assert.Equal(Color.Red, buf[0].StartColor);
        Frames(10, Dt);
        ps.GetParticles(buf);
        // Ten frames at speed 10 add 1 to the starting Z of 3.
        Assert.Equal(4, buf[0].Position.Z, 3);
        // 31 frames in total, so 0.31 s against the given lifetime of 0.3 s, which replaces the
        // system's own 1 s.
        Frames(21, Dt);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void World_space_particles_stay_put_when_the_system_moves_and_local_ones_follow()
    {
        var world = Make(p => p.SimulationSpace = ParticleSimulationSpace.World);
        var local = Make(p => p.SimulationSpace = ParticleSimulationSpace.Local);
        world.Emit(new EmitParams { Position = world.Transform.Position }, 1);
        local.Emit(new EmitParams { Position = Vector3.Zero }, 1);
        // Moved after emission: the world particle keeps its stored zero, while the local one also
        // keeps zero but is drawn at 5 because the transform is applied to it.
        world.Transform.Position = local.Transform.Position = new Vector3(5, 0, 0);
        Frames(1);
        Assert.Equal(Vector3.Zero, world.LiveParticles[0].Position);
        Assert.Equal(new Vector3(5, 0, 0), local.Transform.TransformPoint(local.LiveParticles[0].Position));
    }

    [Fact]
    public void Set_particles_writes_back_edited_particles_and_gravity_pulls_them()
    {
        var ps = Make(p => p.GravityModifier = 1);
        ps.Emit(3);
        var buf = new Particle[8];
        var n = ps.GetParticles(buf);
        for (var i = 0; i < n; i++) buf[i].Position = new Vector3(0, 10, 0);
        // Three were read and two are written back, so the written set replaces the live one
        // instead of being merged into it.
        ps.SetParticles(buf, 2);
        Assert.Equal(2, ps.ParticleCount);
        Frames(50, Dt);
        ps.GetParticles(buf);
        // Half a second of free fall from rest: about 9.81 / 8 down.
        Assert.InRange(buf[0].Position.Y, 8.70f, 8.80f);
    }

    [Fact]
    public void Stop_then_clear_empties_the_system_and_colour_and_size_follow_the_lifetime()
    {
        var ps = Make(p =>
        {
            p.StartSize = 2;
            p.SizeOverLifetime = new FloatCurve(1, 0);
            p.ColorOverLifetime = new ColorGradient(Color.White, Color.Black);
        });
        ps.Emit(1);
        Frames(50, Dt);
        // Half of the one-second life has passed, so the curve from 1 to 0 gives 0.5. Times the
        // start size of 2 that is 1, and white to black gives 0.5.
        var (size, color) = ps.Appearance(ps.LiveParticles[0]);
        Assert.Equal(1, size, 1);
        Assert.Equal(0.5f, color.r, 1);
        ps.Stop();
        // Stop alone would leave the particle to live out its time; Clear removes it at once.
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void An_idle_system_leaves_the_frame_clock()
    {
        var ps = Make(p => p.PlayOnAwake = false);
        Frames(2);
        Assert.Equal(0, EffectsClock.ActiveCount);
        // Emitting must put the system back on the clock straight away, without waiting for a
        // frame, or the new particle would not age.
        ps.Emit(1);
        Assert.Equal(1, EffectsClock.ActiveCount);
        // Once the last particle has died the system has to leave the clock by itself.
        Frames(101, Dt);
        Assert.Equal(0, EffectsClock.ActiveCount);
    }

    [Fact]
    public void Shapes_start_particles_where_they_say()
    {
        var sphere = Make(p =>
        {
            p.PlayOnAwake = false;
            p.Shape.Type = ParticleShapeType.Sphere;
            p.Shape.Radius = 2;
            // A speed above zero is needed so that the velocity has a direction to check.
            p.StartSpeed = 1;
        });
        sphere.Emit(200);
        foreach (var p in sphere.LiveParticles)
        {
            Assert.True(p.Position.Length() <= 2.0001f);
            // A product of zero or more means that the particle moves away from the centre; the
            // small negative margin allows for rounding where position or product is close to
            // zero.
            Assert.True(Vector3.Dot(p.Velocity, p.Position) >= -1e-4f);
        }
        var cone = Make(p =>
        {
            p.PlayOnAwake = false;
            p.Shape.Type = ParticleShapeType.Cone;
            p.Shape.Angle = 30;
            p.StartSpeed = 1;
        });
        cone.Emit(200);
        foreach (var p in cone.LiveParticles)
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ) >= MathF.Cos(30.01f * MathF.PI / 180));
    }
}
