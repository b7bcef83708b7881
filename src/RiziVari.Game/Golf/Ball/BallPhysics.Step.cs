using System.Numerics;
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Events.Statistics;
using RiziVari.Game.Golf.Holes;

namespace RiziVari.Game.Golf.Ball;

public sealed partial class BallPhysics
{
    private static float Ramp(float a, float b, float x) => MathUtil.Clamp01((x - a) / (b - a));

    private static float Mix(float a, float b, float t) => MathUtil.Lerp(a, b, t);

    private static float RollSpeed(Vector3 v, float r) => v.Length() * 360f / (2f * MathF.PI * r);

    /// <summary>A sphere from just above the centre down along -up, far enough to see the ground this step.</summary>
    private bool Probe(int mask, Vector3 p, Vector3 v, float dt, out RaycastHit hit)
    {
        var r = Radius;
        return PhysicsWorld.SphereCast(p + up * r * 0.95f, r, -up, out hit, r + MathF.Abs(v.Y * dt), mask, QueryTriggers.Ignore);
    }

    private bool frictionProbe;
    private RaycastHit frictionHit;
    private Collider? frictionParametersOf;
    private SimulationParameters? frictionParameters;

    private RaycastHit[] castBuffer = new RaycastHit[32];
    private RaycastHit[] triggerBuffer = new RaycastHit[8];

    /// <summary>
    /// The first n hits that lie on the layers, in the cast's order: the cast's own buffer when all do
    /// (sorting them then sorts the cast), else a copy in hitsBuffer. Returns the count.
    /// </summary>
    private int OnLayers(int n, int mask, out RaycastHit[] hits)
    {
        var m = 0;
        for (var i = 0; i < n; i++)
            if ((mask & (1 << castBuffer[i].Layer)) != 0) m++;
        hits = castBuffer;
        if (m == n) return n;
        if (hitsBuffer.Length < m) hitsBuffer = new RaycastHit[Math.Max(m, hitsBuffer.Length * 2)];
        hits = hitsBuffer;
        m = 0;
        for (var i = 0; i < n; i++)
            if ((mask & (1 << castBuffer[i].Layer)) != 0) hitsBuffer[m++] = castBuffer[i];
        return m;
    }

    /// <summary>The nearest hit on the layers that the cast did not start in, as a single-hit cast finds it.</summary>
    private bool Nearest(int n, int mask, out RaycastHit hit)
    {
        for (var i = 0; i < n; i++)
        {
            var h = castBuffer[i];
            if (h.Distance > 0 && (mask & (1 << h.Layer)) != 0)
            {
                hit = h;
                return true;
            }
        }
        hit = default;
        return false;
    }

    private int ProbeAll(int mask, Vector3 p, Vector3 v, float dt)
    {
        var r = Radius;
        return PhysicsWorld.SphereCastAllNonAlloc(p + up * r * 0.95f, r, -up, ref castBuffer, r + MathF.Abs(v.Y * dt), mask, QueryTriggers.Ignore);
    }

    protected override void PhysicsStep()
    {
        if (body is null || settings is null) return;
        var dt = (float)Time.DeltaTime;
        var s = settings;

        // Ripples while lying on water.
        if (waterRest)
        {
            rippleTimer -= dt;
            if (rippleTimer < 0)
            {
                rippleTimer = GameRandom.Range(0.7f, 0.8f);
                if (Probe(s.waterLayers, body.Position, Vector3.Zero, dt, out var ripple)) GolfEffects.Spawn(waterRipple, ripple.Point);
            }
        }

        // A ball that is not simulated (resting, sunk, dead, replayed by keyframes) follows no rules.
        if (!IsDynamicallySimulating) return;

        var p = body.Position;
        var v = Velocity;
        var r = Radius;

        // The bounds test runs here rather than per frame, so a replay meets it at the same step.
        if (!LevelBounds.IsInside(p, r))
        {
            Death(outOfBoundsDeath);
            return;
        }

        // Bounciness: a ball that bounced three times without ground and falls steeply or slowly stops bouncing.
        var steep = Ramp(1f, 0.8f, Vector3.Dot(MathUtil.Normalize(v), -Vector3.UnitY));
        var fast = Ramp(0f, 5f, v.Length());
        var bounciness = ungroundedBounceCount >= 3 ? MathF.Min(steep, fast) : 1f;
        if (trueBounceCollider?.Material is { } material) material.Bounciness = bounciness;

        // Not lying on water unless the water rule says so again; the body stays turned to the local up.
        waterRest = false;
        var u = up;
        var wanted = QuaternionUtil.FromToRotation(Vector3.UnitY, u);
        if (MathF.Abs(Quaternion.Dot(body.Rotation, wanted)) < 0.99999f) body.Rotation = wanted;

        // Ground probe: the nearest hit that is not water, and whether sand lies at that depth. The water
        // and friction probes are the same cast on other layers, so one cast serves all three (each
        // collider's nearest hit; a single-hit cast passes over colliders it starts in, as those hits at
        // distance 0 are passed over below).
        var cast = ProbeAll(s.groundLayers | s.waterLayers | s.frictionLayers, p, v, dt);
        var groundCount = OnLayers(cast, s.groundLayers, out var ground);
        groundTag = "";
        PhysicsHelper.SortByDistanceNoAlloc(ground, groundCount);
        var groundFound = false;
        var groundDistance = 0f;
        var sand = false;
        for (var i = 0; i < groundCount; i++)
        {
            var hit = ground[i];
            if (!groundFound)
            {
                if (hit.Layer == waterLayer) continue;
                groundFound = true;
                groundNormal = hit.Normal;
                groundDistance = hit.Distance;
                groundTag = hit.Tag;
            }
            else if (hit.Distance > groundDistance + 0.005f)
            {
                break;
            }
            if (hit.Layer == sandLayer) sand = true;
        }
        if (!groundFound)
        {
            lastGrounded = grounded;
            grounded = false;
        }

        // Water probe.
        var water = Nearest(cast, s.waterLayers, out var waterHit);
        frictionProbe = Nearest(cast, s.frictionLayers, out frictionHit);

        // The rule of the surface under the ball: water where there is no ground, else sand, else the green.
        if (!groundFound && water)
        {
            WaterRule(p, waterHit, dt);
            if (!IsDynamicallySimulating) return;
        }
        else if (sand)
        {
            if (SandRule(p, v)) return;
        }
        else if (groundFound || bounciness < 0.5f)
        {
            GreenRule(p, dt);
        }

        // What applies on every surface.
        AfterSurface(p, dt);
    }

    /// <summary>Returns true when the rule ended the step.</summary>
    private bool SandRule(Vector3 p, Vector3 v)
    {
        var s = settings!;
        var u = up;
        SoundEffectManager.Play(sandImpact, SceneObject, 0, 0);
        if (Vector3.Dot(v, u) >= 0.01f) return false;
        var a = MathUtil.Angle(-u, v);
        var h = MathUtil.ProjectOnPlane(v, u);
        if (a <= s.skimOffSandAngle)
        {
            StatTracker.Increment(StatId.BallRestInSand, false);
            Rest();
            return true;
        }
        sandBounceSign = -sandBounceSign;
        // The body's position, not the drawn one, so every device draws the same noise.
        var n = Noise.Perlin(p.X * 10f, p.Z * 10f);
        var k = (0.7f + 0.3f * n) * s.sandRandomiseDirectionStrength;
        var side = Vector3.Cross(MathUtil.Normalize(h), groundNormal);
        var w = h + side * k * sandBounceSign;
        w = MathUtil.Normalize(w) * h.Length();
        w += groundNormal * s.sandBounceExitVerticleVelocity;
        var d = Vector3.Cross(u, Vector3.Cross(u, MathUtil.Normalize(w)));
        var q = MathF.Min(MathF.Min(w.Length() * s.sandResistanceRatio, s.sandResistanceAbsolute), w.Length());
        Impact(p, w + d * q);
        rotationAxis = MathUtil.Normalize(Vector3.Cross(MathUtil.Normalize(body!.Velocity), -u));
        rotationSpeed = RollSpeed(MathUtil.ProjectOnPlane(w, u), Radius);
        return true;
    }

    private void WaterRule(Vector3 p, RaycastHit waterHit, float dt)
    {
        var s = settings!;
        var u = up;
        var v = Velocity;
        if (Vector3.Dot(v, u) >= 0.01f) return;
        if (lastGrounded && v.Length() <= s.waterSafetyStopSpeed)
        {
            GolfEffects.Spawn(waterSkim, waterHit.Point);
            waterRest = true;
            Rest();
            return;
        }
        var a = MathUtil.Angle(-u, v);
        if (a > 90f - s.maxWaterBounceAngle && v.Length() > s.minWaterSpeed)
        {
            GolfEffects.Spawn(waterSkim, waterHit.Point);
            v.Y = s.minWaterBounceExitVerticleVelocity;
            var d = Vector3.Cross(u, Vector3.Cross(u, MathUtil.Normalize(v)));
            var q = MathF.Min(MathF.Max(v.Length() * s.waterResistanceRatio, s.waterResistanceAbsolute), v.Length());
            Impact(p, v + d * q);
            rotationAxis = MathUtil.Normalize(Vector3.Cross(MathUtil.Normalize(body!.Velocity), -u));
            rotationSpeed = RollSpeed(MathUtil.ProjectOnPlane(v, u), Radius);
            return;
        }
        GolfEffects.Spawn(waterSink, waterHit.Point);
        WaterDeath(waterHit.Point);
    }

    private void GreenRule(Vector3 p, float dt)
    {
        var s = settings!;
        var u0 = Velocity;
        var f = s.greenFriction;
        var impact = false;
        var hit = frictionHit;
        if (frictionProbe)
        {
            lastFrictionTimer = 0.2f;
            groundNormal = MathUtil.Normalize(p - hit.Point);
            impact = hit.Collider != lastFrictionCollider && Vector3.Dot(groundNormal, u0) < 0.05f;
            lastFrictionCollider = hit.Collider;
            f = inHole ? s.greenFriction * 0.25f : s.greenFriction;
            if (hit.Collider != frictionParametersOf)
            {
                frictionParametersOf = hit.Collider;
                frictionParameters = hit.SceneObject?.GetComponent<SimulationParameters>();
            }
            if (frictionParameters is not null) f *= frictionParameters.surfaceFrictionFactor;
        }

        // Slope: c is the downhill part of gravity, reversed; slope the squared sine of the slope angle.
        var g = MathUtil.Normalize(PhysicsWorld.Gravity);
        var nrm = groundNormal;
        var c = Vector3.Cross(nrm, Vector3.Cross(nrm, g));
        var slope = MathUtil.Clamp01(-Vector3.Dot(c, g));

        var k = -Vector3.Dot(c, u0) > 0 ? (s.slopeGravityScalar + 1f) * 0.5f : s.slopeGravityScalar;
        var v = u0 + (-c * PhysicsWorld.Gravity.Length() * slope * dt) * (k - 1f);

        // Rolling friction fades with the slope and never reverses the ball.
        var m = MathHelper.Remap(0.7f, 1f, 0f, 1f, 1f - slope);
        v -= MathUtil.Normalize(v) * MathF.Min(v.Length(), f * m * dt);

        if (impact)
        {
            v -= v * s.greenImpactFrictionRatio;
            v = MathUtil.Normalize(v) * MathF.Max(0f, v.Length());
        }

        // Set directly; a change still waiting for the integration is allowed for.
        body!.Velocity = v - body.PendingVelocityChange;
        var u = up;
        rotationAxis = MathUtil.Normalize(Vector3.Cross(MathUtil.Normalize(v), -u));
        rotationSpeed = RollSpeed(v, Radius);
    }

    private void AfterSurface(Vector3 p, float dt)
    {
        var s = settings!;
        var v = Velocity;
        var dir = MathUtil.Normalize(v);
        var r = Radius;

        // Glancing contacts: a wall met nearly edge-on is slid along rather than bounced off.
        if (dir != Vector3.Zero && s.hybridLayers != 0 && trueBounceCollider is not null && noBounceCollider is not null
            && PhysicsWorld.SphereCast(p, r, dir, out var wall, v.Length() * 5f * dt, s.hybridLayers, QueryTriggers.Ignore))
        {
            var e = MathF.Abs(90f - MathUtil.Angle(wall.Normal, dir));
            var glancing = e < s.hybridBounceNoBounceAngle;
            PhysicsWorld.IgnoreCollision(trueBounceCollider, wall.Collider!, glancing);
            PhysicsWorld.IgnoreCollision(noBounceCollider, wall.Collider!, !glancing);
        }

        // Props that react to the passing ball: trigger colliders, so the ball passes through them; the
        // nearest one that is a prop hears it (the cup's own zone lies on the same layer).
        if (dir != Vector3.Zero && triggersMask != 0) ReportToNearestProp(p, r, dir, v.Length() * dt + r * 0.5f);

        if (lastFrictionTimer < 0) lastFrictionCollider = null;
        lastFrictionTimer -= dt;

        if (v.Length() > 0.5f)
        {
            restTimer = 0.2f;
        }
        else
        {
            restTimer -= (float)Time.DeltaTime;
            if (restTimer < 0) Rest();
        }
    }

    protected override void Start()
    {
        rollingSound = SoundEffectManager.GetSoundInstance(ballRoll);
        if (rollingSound is null) return;
        rollingSound.Reserve();
        rollingSound.PlayStandard(ballRoll, SceneObject, 0);
        rollingSound.Volume = 0;
    }

    protected override void OnDestroy() => rollingSound?.Release();

    protected override void Frame()
    {
        var dt = (float)Time.DeltaTime;
        if (IsDynamicallySimulating)
        {
            if (rollRotation is not null && rotationSpeed != 0 && rotationAxis != Vector3.Zero)
            {
                var t = rollRotation.Transform;
                t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(rotationAxis, rotationSpeed * dt * MathF.PI / 180f) * t.Rotation);
            }
            if (powerStrikeEffect is not null && powerStrikeEffect.ActiveSelf && Velocity.Length() < 5f) powerStrikeEffect.SetActive(false);
        }
        if (rollingSound is null || ballRoll is null) return;
        if (grounded && IsDynamicallySimulating)
        {
            if (!rollingSound.IsPlaying) rollingSound.PlayStandard(ballRoll, SceneObject, 0);
            rollingSound.Volume = Ramp(0f, 20f, Velocity.Length()) * ballRoll.Volume;
        }
        else
        {
            rollingSound.Volume = 0;
        }
    }

    private void ReportToNearestProp(Vector3 p, float r, Vector3 dir, float distance)
    {
        IBallTrigger? nearest = null;
        var best = float.PositiveInfinity;
        var point = Vector3.Zero;
        var n = PhysicsWorld.SphereCastAllNonAlloc(p, r * 0.5f, dir, ref triggerBuffer, distance, triggersMask, QueryTriggers.Collide);
        for (var i = 0; i < n; i++)
        {
            var hit = triggerBuffer[i];
            if (hit.Distance >= best || hit.SceneObject?.GetComponent<IBallTrigger>() is not { } prop) continue;
            nearest = prop;
            best = hit.Distance;
            point = hit.Point;
        }
        nearest?.OnBallEnter(this, point);
    }
}
