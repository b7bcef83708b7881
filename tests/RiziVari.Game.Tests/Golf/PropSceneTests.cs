/*
 * Loads one scene full of props and checks what they do to a ball, and in some tests to their own
 * sounds, sparks and animations. LoadProps prepares the scene and returns a ball, Roll spawns and
 * putts it, and StepUntil runs the simulation until the prop has acted or a step limit fails the
 * test. Tests of sound, particles or pooled effects create the managers they need before
 * LoadProps. Start points and speeds match the scene's layout, so moving a prop can mean changing
 * them too.
 */
using System.Numerics;
using RiziVari.Game.Core.Effects;
using RiziVari.Game.Core.Pools;
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Golf.Aiming;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Decorations;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Props;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Tests.Golf;

/// <summary>Each prop of the props test hole acting on a ball rolled into it.</summary>
public class PropSceneTests : GolfTest
{
    /// <summary>
    /// The order matters: the test level is destroyed at once, before the first tick, so that it
    /// gets no frame in which to make its own ball. Only then are the hole's totals set up and the
    /// test's ball made.
    /// </summary>
    private BallPhysics LoadProps()
    {
        SceneManager.LoadScene("TestProps");
        // The test level's own player would make a second ball.
        SceneObject.DestroyImmediate(SceneObject.Find("Test Level")!);
        HoleStateManager.InitialiseHoleRuntime(0);
        // A tick of zero length gives the loaded objects a frame without moving time on.
        Engine.Tick(0);
        return NewBall();
    }

    /// <summary>
    /// Spawns the ball, gives it one step in place, then putts it. It can be called again with the
    /// same ball, as the bumper ring test does.
    /// </summary>
    private static void Roll(BallPhysics ball, Vector3 from, Vector3 velocity)
    {
        ball.Spawn(from);
        Steps(1);
        ball.Putt(velocity);
    }

    [Fact]
    public void The_props_hole_holds_every_prop_and_decoration()
    {
        LoadProps();
        Assert.NotNull(SceneObject.FindFirst<Cannon>());
        Assert.NotNull(SceneObject.FindFirst<ImpulseTrigger>());
        // Counts are lower bounds, so props can be added to the scene without breaking this test,
        // while removing one that is needed fails it.
        Assert.True(SceneObject.FindAll<Teleport>().Count() >= 2);
        Assert.NotNull(SceneObject.FindFirst<SkullEntrance>());
        Assert.NotNull(SceneObject.FindFirst<CoffinController>());
        Assert.NotNull(SceneObject.FindFirst<CoffinFlickTrigger>());
        Assert.NotNull(SceneObject.FindFirst<CoffinCloseTrigger>());
        Assert.NotNull(SceneObject.FindFirst<BumperProp>());
        Assert.NotNull(SceneObject.FindFirst<DeathTrigger>());
        Assert.NotNull(SceneObject.FindFirst<BallTriggerProp>());
        Assert.NotNull(SceneObject.FindFirst<BallSoundEffectTrigger>());
        Assert.NotNull(SceneObject.FindFirst<DynamicDecoration>());
        Assert.True(SceneObject.FindAll<Rotate>().Count() >= 3);
        Assert.NotNull(SceneObject.FindFirst<LightFlicker>());
        Assert.NotNull(SceneObject.FindFirst<FaceCamera>());
        Assert.NotNull(SceneObject.FindFirst<ConstantScreenSize>());
        Assert.NotNull(SceneObject.FindFirst<ActionCamera>());
        Assert.NotNull(SceneObject.FindFirst<Club>());
    }

    [Fact]
    public void The_cannon_swallows_the_ball_and_fires_it_from_the_muzzle_on_a_tap()
    {
        var ball = LoadProps();
        var cannon = SceneObject.FindFirst<Cannon>()!;
        Roll(ball, new Vector3(-5, 0.5f, 1), new Vector3(0, 0, 8));
        // The ball must be swallowed within 600 steps; it is then hidden and the fuse is lit.
        Assert.True(StepUntil(() => cannon.LoadedBall == ball, 600));
        Assert.False(ball.IsVisible);
        Assert.True(cannon.fuse!.ActiveSelf);
        Steps(30);
        // The trigger is called directly in place of a tap. The ball is hidden until it leaves, so
        // its becoming visible marks the shot.
        cannon.OnImpulseTrigger();
        Assert.True(StepUntil(() => ball.IsVisible, 60));
        Assert.Null(cannon.LoadedBall);
        Assert.Equal(KeyframeType.Impulse, ball.Keyframes[^1].KeyframeType);
        // The ball rolled in level, so a large upward speed can only come from the cannon.
        Assert.True(ball.Velocity.Y > 5, $"fired upward: {ball.Velocity}");
    }

    [Fact]
    public void The_lit_cannon_hisses_and_sparks_and_its_shot_leaves_a_smoke_trail_on_the_muzzle()
    {
        // The hiss, the sparks and the pooled smoke trail each depend on one of these managers.
        foreach (var manager in new[] { "Core/SoundEffectManager", "Core/SharedParticleManager", "Core/ObjectPoolManager" })
            SceneObject.Instantiate(ContentDatabase.LoadTemplate(manager));
        var ball = LoadProps();
        var cannon = SceneObject.FindFirst<Cannon>()!;
        var hiss = cannon.fuse!.GetComponent<PlaySound>()!;
        var sparks = cannon.fuse.GetComponent<SharedParticleEmitter>()!;
        Roll(ball, new Vector3(-5, 0.5f, 1), new Vector3(0, 0, 8));
        Assert.True(StepUntil(() => cannon.LoadedBall == ball, 600));
        Steps(1);
        // The voice is kept in a local because the fuse drops its Instance when it goes out. This
        // reference still allows the check that the sound itself stopped.
        var voice = hiss.Instance!;
        Assert.True(voice.IsPlaying && voice.reserved, "the fuse hisses while the cannon is loaded");
        Steps(30);
        // Thirty steps on, only particles born in the last moments count, so a single burst at
        // lighting would not pass.
        Assert.True(FreshNear(sparks.ParticleSystemInstance!, cannon.fuse.Transform.Position) > 0, "the fuse keeps sparking");

        cannon.OnImpulseTrigger();
        Assert.True(StepUntil(() => ball.IsVisible, 60));
        Assert.False(voice.IsPlaying, "the hiss stops when the fuse goes out");
        Assert.Null(hiss.Instance);
        // Single also checks that exactly one effect hangs on the muzzle.
        var trail = AttachedEffect.LiveEffects.Single(e => e.AttachedTo == cannon.muzzel);
        Assert.Equal(cannon.muzzel!.Position, trail.Transform.Position);
        var smoke = trail.GetComponent<SharedParticleEmitter>()!.ParticleSystemInstance!;
        Steps(30);
        Assert.True(FreshNear(smoke, cannon.muzzel.Position) > 0, "the trail keeps smoking");
        // Its recycler hands it back to the pool once the timeout has run.
        var pools = ObjectPoolManager.instance!;
        // The map holds an object while it is lent out, so the key's disappearance shows that the
        // trail was handed back.
        Assert.True(pools.instanceToPool.ContainsKey(trail.SceneObject));
        Assert.True(StepUntil(() => !pools.instanceToPool.ContainsKey(trail.SceneObject), 200), "the trail went back to its pool");
    }

    /// <summary>Particles of a shared system born in the last 0.15 s (more than one emission interval) close to a point: other bursts of the same system are older or elsewhere.</summary>
    private static int FreshNear(RiziVari.Runtime.Particles.ParticleSystem system, Vector3 point)
    {
        var n = 0;
        // A particle's age is its full lifetime less what remains. With a lifetime of 1 s, 0.9 s
        // remaining gives an age of 0.1 s and counts, while 0.8 s remaining gives 0.2 s and does
        // not.
        foreach (var p in system.LiveParticles)
            if (p.StartLifetime - p.RemainingLifetime < 0.15f && Vector3.Distance(p.Position, point) < 1.5f) n++;
        return n;
    }

    [Fact]
    public void A_long_shot_trails_sparks_until_the_ball_slows()
    {
        SceneObject.Instantiate(ContentDatabase.LoadTemplate("Core/SharedParticleManager"));
        var ball = LoadProps();
        var sparks = ball.powerStrikeEffect!.GetComponent<SharedParticleEmitter>()!;
        ball.Spawn(new Vector3(5, 0.5f, 30));
        Steps(1);
        ball.Putt(new Vector3(0, 0, 14));
        // The effect is switched on directly, so the test needs no purchase and no club change.
        ball.ActivatePowerStrikeEffect();
        Steps(10);
        var shared = sparks.ParticleSystemInstance!;
        Assert.True(shared.ParticleCount > 0);
        // The limit is long because the ball starts at speed 14 and has to lose most of it by
        // rolling.
        Assert.True(StepUntil(() => !ball.powerStrikeEffect.ActiveSelf, 1200), "the strike effect goes out once the ball slows");
    }

    [Fact]
    public void The_teleport_carries_the_ball_to_its_exit()
    {
        var ball = LoadProps();
        Roll(ball, new Vector3(5, 0.5f, 1), new Vector3(0, 0, 8));
        // The ball starts visible, so its vanishing must be seen first; otherwise the next wait
        // would succeed at once, before the teleport.
        Assert.True(StepUntil(() => !ball.IsVisible, 600));
        Assert.True(StepUntil(() => ball.IsVisible, 600));
        // The ball set off at x = 5, z = 1 and rolled straight along z, so an x below -3 proves
        // that it was carried across. It must also come out still moving forward.
        Assert.True(ball.Position.X < -3 && ball.Position.Z > 18, $"{ball.Position}");
        Assert.True(ball.Velocity.Z > 5, $"{ball.Velocity}");
    }

    [Fact]
    public void The_skull_eats_the_ball_into_its_teleport_and_stops_turning()
    {
        var ball = LoadProps();
        var skull = SceneObject.FindFirst<SkullEntrance>()!;
        Roll(ball, new Vector3(-5, 0.5f, 25), new Vector3(0, 0, 7));
        Assert.True(StepUntil(() => !ball.IsVisible, 600));
        // Read while the ball is still hidden inside, so the turning must stop at the bite and not
        // at the exit.
        Assert.False(skull.rotate!.Enabled);
        Assert.True(StepUntil(() => ball.IsVisible, 600));
        // The roll began at z = 25, and the exit lies beyond 37.
        Assert.True(ball.Position.Z > 37, $"{ball.Position}");
    }

    [Fact]
    public void A_bumper_sends_the_ball_back_at_least_at_its_least_bounce_speed()
    {
        var ball = LoadProps();
        Roll(ball, new Vector3(-5.5f, 0.5f, -8), new Vector3(0, 0, 12));
        // The ball rolls in along positive z, so a negative z speed marks the bounce.
        Assert.True(StepUntil(() => ball.Velocity.Z < 0, 300));
        Steps(1);
        // The whole speed is measured, not just its z part, since a bounce may also go sideways.
        Assert.True(ball.Velocity.Length() >= 8.5f, $"{ball.Velocity}");
        // Any bumper may be the one that was hit, so one of them in the hit state is enough.
        Assert.Contains(SceneObject.FindAll<BumperProp>(), b => b.animator!.CurrentStateName == "BumperHit");
    }

    [Fact]
    public void A_bumper_hit_throws_a_ring_of_sparks_from_a_pooled_copy_that_is_handed_back_and_used_again()
    {
        SceneObject.Instantiate(ContentDatabase.LoadTemplate("Core/SharedParticleManager"));
        SceneObject.Instantiate(ContentDatabase.LoadTemplate("Core/ObjectPoolManager"));
        var ball = LoadProps();
        var ringTemplate = ContentDatabase.LoadTemplate("Effects/BumperRing");
        // The name is matched by its start because a copy's name can carry a suffix. The result is
        // null until a ring exists, and the wait below allows for that.
        SceneObject? Ring() => SceneObject.FindAll<SharedParticleEmitter>().Select(e => e.SceneObject).FirstOrDefault(o => o.Name.StartsWith("BumperRing", StringComparison.Ordinal));
        SceneObject? first = null;
        for (var hit = 0; hit < 2; hit++)
        {
            Roll(ball, new Vector3(-5.5f, 0.5f, -8), new Vector3(0, 0, 12));
            Assert.True(StepUntil(() => Ring() is { ActiveInHierarchy: true }, 300));
            var ring = Ring()!;
            // The first pass stores the ring and the second keeps it, so the check after it fails
            // if the second hit gets a different copy.
            first ??= ring;
            Assert.Same(first, ring);
            var emitter = ring.GetComponent<SharedParticleEmitter>()!;
            var centre = ring.Transform.Position;
            // The hit's own burst shares the system; the ring's sparks are the ones drawn at twice the size.
            var fresh = emitter.ParticleSystemInstance!.LiveParticles.ToArray()
                .Where(p => p.StartLifetime - p.RemainingLifetime < 0.05f && p.StartSize > 0.15f).ToList();
            // The filter above keeps sparks under 0.05 s old and larger than 0.15, which leaves
            // the ring's twelve.
            Assert.Equal(12, fresh.Count);
            // Evenly round the hit point, flying outwards.
            Assert.All(fresh, p => Assert.True(Vector3.Dot(p.Velocity, p.Position - centre) > 0));
            // The first ring must be handed back before the second hit, or the pool would have no
            // idle copy to use again.
            Assert.True(StepUntil(() => !ring.ActiveSelf, 120), "handed back to its pool");
            Assert.True(ObjectPoolManager.instance!.templateToPool.ContainsKey(ringTemplate));
        }
    }

    [Fact]
    public void The_death_zone_kills_the_ball()
    {
        var ball = LoadProps();
        Roll(ball, new Vector3(4.5f, 0.5f, 37), new Vector3(0, 0, 7));
        // Any keyframe may be the death, so others recorded after it do no harm.
        Assert.True(StepUntil(() => ball.Keyframes.Any(k => k.KeyframeType == KeyframeType.Death), 600));
    }

    [Fact]
    public void The_coffin_flicks_the_ball_up_and_the_shot_end_closes_it()
    {
        var ball = LoadProps();
        var coffin = SceneObject.FindFirst<CoffinController>()!;
        Roll(ball, new Vector3(5, 0.5f, 25), new Vector3(0, 0, 7));
        var rose = false;
        // Once the ball has risen faster than 3, rose stays true. The rise and the open state
        // therefore need not fall in the same step.
        Assert.True(StepUntil(() => (rose |= ball.Velocity.Y > 3) && coffin.state == CoffinController.CoffinState.Open, 600));
        Assert.Equal("CoffinOpen", coffin.animator!.CurrentStateName);
        var hinge = coffin.Transform.Find("Lid Hinge")!;
        // The animation's state changes before the lid has swung, so the hinge gets up to 20 steps
        // to pass 45 degrees.
        Assert.True(StepUntil(() => QuaternionUtil.Angle(hinge.LocalRotation, Quaternion.Identity) > 45, 20), "the lid stands open");
        // No step runs after the shot's end is raised, so the coffin must change state within the
        // call.
        TurnController.RaiseShotEnd();
        Assert.Equal(CoffinController.CoffinState.Closed, coffin.state);
        Assert.Equal("CoffinClose", coffin.animator.CurrentStateName);
    }

    [Fact]
    public void The_ball_knocks_a_loose_crate_about()
    {
        var ball = LoadProps();
        var crate = SceneObject.Find("Crate 1")!;
        // Vector3 is a value type, so this keeps the starting point while the crate moves.
        var start = crate.Transform.Position;
        Roll(ball, new Vector3(2, 0.5f, 41), new Vector3(0, 0, 9));
        Assert.True(StepUntil(() => Vector3.Distance(crate.Transform.Position, start) > 0.5f, 600));
    }

    [Fact]
    public void An_open_coffin_eats_the_ball_then_closes_with_its_lid_back_on_the_triggers_layer()
    {
        var ball = LoadProps();
        var coffin = SceneObject.FindFirst<CoffinController>()!;
        Roll(ball, new Vector3(0, 0.5f, 0), new Vector3(0, 0, 3));
        // Flick and Eat are called directly, so the ball need not roll into the coffin.
        coffin.Flick(ball);
        Steps(60);
        // An open lid is a solid collider on the default layer. Once closed it must be a trigger
        // on the trigger layer again, as the last checks confirm.
        Assert.Equal(RiziVari.Game.Core.Config.LayerManager.DefaultLayer, coffin.lidCollider!.SceneObject.Layer);
        Assert.False(coffin.lidCollider.IsTrigger);
        coffin.Flick(ball); // only a closed coffin flicks
        Assert.Equal(CoffinController.CoffinState.Open, coffin.state);

        coffin.Eat(ball);
        Assert.Equal(CoffinController.CoffinState.Eating, coffin.state);
        // Being eaten is recorded on the ball as a death, at once and as its latest keyframe.
        Assert.Equal(KeyframeType.Death, ball.Keyframes[^1].KeyframeType);
        TurnController.RaiseShotEnd(); // an eating coffin is not closed by the shot's end
        Assert.Equal(CoffinController.CoffinState.Eating, coffin.state);
        // An eating coffin closes by itself, within 200 steps.
        Assert.True(StepUntil(() => coffin.state == CoffinController.CoffinState.Closed, 200));
        Assert.Equal(RiziVari.Game.Core.Config.LayerManager.TriggerLayer, coffin.lidCollider.SceneObject.Layer);
        Assert.True(coffin.lidCollider.IsTrigger);
    }
}
