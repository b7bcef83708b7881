using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace RiziVari.Runtime.Physics;

/// <summary>
/// Puts the object under the physics engine: dynamic (moved by gravity and contacts) or kinematic
/// (moved only by the game, pushing what it meets). Colliders on the object and on children without a
/// nearer rigidbody belong to it. No damping and no sleeping: a body keeps its speed until something
/// slows it.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [SerializeField] private float mass = 1;
    [SerializeField] private bool isKinematic;
    [SerializeField] private bool useGravity = true;
    [SerializeField] private bool interpolate;
    [SerializeField] private bool freezeRotation;
    [SerializeField] private CollisionDetection collisionDetection = CollisionDetection.ContinuousSpeculative;

    internal JBody? body;
    internal bool registered;
    internal int id;
    /// <summary>The velocity kept while kinematic (the engine's is zero then), and before registration.</summary>
    private Vector3 storedVelocity;
    private Vector3 pendingVelocityChange;
    private bool hasPendingMove;
    private Vector3 pendingPosition;
    private bool hasPendingRotation;
    private Quaternion pendingRotation = Quaternion.Identity;
    private bool drivenThisStep;
    internal int syncedVersion = -1;
    private Vector3 previousPosition, currentPosition;
    private Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    internal Vector3 velocityBeforeSolve;

    /// <summary>Distance per step from which the engine's sweeps run (0.9 of the smallest shape's half size).</summary>
    internal float SweepReach = 0.45f;

    /// <summary>The body's sphere radius when it is one sphere (our own sweep then runs), else 0.</summary>
    internal float SweepRadius;

    /// <summary>Share of this step's velocity the engine moves the body by, below 1 when our sweep met a surface.</summary>
    private float stepScale = 1;
    private Vector3 unscaledVelocity;

    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) { Log.Error($"Rigidbody.Mass: {value} refused (must be positive)", this); return; }
            mass = value;
            if (body is not null) PhysicsWorld.ApplyMass(this);
        }
    }

    /// <summary>
    /// Kinematic bodies ignore gravity and contacts. Switching on keeps the current velocity aside and
    /// stops the engine's motion; switching off gives the kept velocity back.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            if (body is not null && value) storedVelocity = body.Velocity.ToV();
            isKinematic = value;
            pendingVelocityChange = Vector3.Zero;
            if (body is not null) PhysicsWorld.ApplyMotionType(this, storedVelocity);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    /// <summary>Draws the object between the last two physics poses by the loop's step fraction.</summary>
    public bool Interpolate
    {
        get => interpolate;
        set => interpolate = value;
    }

    /// <summary>The engine moves the body linearly only; the game turns the object itself.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (body is not null) PhysicsWorld.ApplyMotionType(this, Velocity);
        }
    }

    public CollisionDetection CollisionDetection
    {
        get => collisionDetection;
        set
        {
            collisionDetection = value;
            if (body is not null) body.EnableCcd = value == CollisionDetection.ContinuousDynamic && !isKinematic;
        }
    }

    /// <summary>The body's physics position; setting it teleports body and object at once.</summary>
    public Vector3 Position
    {
        get => body is null ? Transform.Position : body.Position.ToV();
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error($"Rigidbody.Position: non-finite {value} refused", this); return; }
            hasPendingMove = false;
            Transform.Position = value;
            if (body is null) return;
            body.Position = value.ToJ();
            currentPosition = previousPosition = value;
            syncedVersion = Transform.version;
        }
    }

    public Quaternion Rotation
    {
        get => body is null || freezeRotation ? Transform.Rotation : body.Orientation.ToQ();
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error($"Rigidbody.Rotation: non-finite {value} refused", this); return; }
            hasPendingRotation = false;
            Transform.Rotation = value;
            if (body is null) return;
            body.Orientation = Transform.Rotation.ToJ();
            currentRotation = previousRotation = Transform.Rotation;
            syncedVersion = Transform.version;
        }
    }

    /// <summary>Linear velocity; a kinematic body reports (and keeps) the velocity it will get back.</summary>
    public Vector3 Velocity
    {
        get => body is null || isKinematic ? storedVelocity : body.Velocity.ToV();
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error($"Rigidbody.Velocity: non-finite {value} refused", this); return; }
            if (body is null || isKinematic) storedVelocity = value;
            else body.Velocity = value.ToJ();
        }
    }

    public Vector3 AngularVelocity
    {
        get => body is null || isKinematic || freezeRotation ? Vector3.Zero : body.AngularVelocity.ToV();
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error($"Rigidbody.AngularVelocity: non-finite {value} refused", this); return; }
            if (body is not null && !isKinematic && !freezeRotation) body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Adds to the velocity at the engine's next integration; several calls in one step add up.</summary>
    public void AddVelocityChange(Vector3 change)
    {
        if (!JitterMath.IsFinite(change)) { Log.Error($"Rigidbody.AddVelocityChange: non-finite {change} refused", this); return; }
        if (isKinematic) return;
        pendingVelocityChange += change;
    }

    /// <summary>The change waiting for the next step.</summary>
    public Vector3 PendingVelocityChange => pendingVelocityChange;

    /// <summary>
    /// A physics move to the position by the next step. A kinematic body travels there with the matching
    /// velocity, so it pushes what is in the way; a dynamic body is put there before integration.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) { Log.Error($"Rigidbody.MovePosition: non-finite {position} refused", this); return; }
        hasPendingMove = true;
        pendingPosition = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterMath.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f) { Log.Error($"Rigidbody.MoveRotation: {rotation} refused", this); return; }
        hasPendingRotation = true;
        pendingRotation = Quaternion.Normalize(rotation);
    }

    protected override void OnEnable() => PhysicsWorld.Register(this);

    protected override void OnDisable() => PhysicsWorld.Unregister(this);

    protected override void Frame()
    {
        if (!interpolate || body is null) return;
        var t = Transform;
        // The game moved the object itself since our last write: its move stands (the body follows at the next step).
        if (t.version != syncedVersion) return;
        var f = (float)Time.StepFraction;
        t.Position = Vector3.Lerp(previousPosition, currentPosition, f);
        if (!freezeRotation) t.Rotation = Quaternion.Slerp(previousRotation, currentRotation, f);
        syncedVersion = t.version;
    }

    internal void Attach(JBody b)
    {
        body = b;
        var t = Transform;
        b.Position = t.Position.ToJ();
        b.Orientation = t.Rotation.ToJ();
        b.Damping = (0, 0);
        // Bodies of ours never sleep; the world allows sleeping so that static bodies rest.
        b.DeactivationTime = TimeSpan.MaxValue;
        // Gravity is ours (see BeforeStep): the engine's acts one step late.
        b.AffectedByGravity = false;
        b.Tag = this;
        previousPosition = currentPosition = t.Position;
        previousRotation = currentRotation = t.Rotation;
        syncedVersion = t.version;
        PhysicsWorld.ApplyMotionType(this, storedVelocity);
        b.EnableCcd = collisionDetection == CollisionDetection.ContinuousDynamic && !isKinematic;
    }

    internal void Detach()
    {
        if (body is not null && !isKinematic) storedVelocity = body.Velocity.ToV();
        body = null;
        hasPendingMove = hasPendingRotation = false;
        pendingVelocityChange = Vector3.Zero;
    }

    /// <summary>The game moved the object since the last sync: the body follows.</summary>
    internal void FollowTransform()
    {
        var b = body!;
        var t = Transform;
        if (t.version == syncedVersion) return;
        // A kinematic body travels to the new place within the next step, so it pushes; a far jump is a teleport.
        if (isKinematic && !hasPendingMove && Vector3.DistanceSquared(t.Position, b.Position.ToV()) < KinematicTeleportDistance * KinematicTeleportDistance)
        {
            hasPendingMove = true;
            pendingPosition = t.Position;
            if (!freezeRotation)
            {
                hasPendingRotation = true;
                pendingRotation = t.Rotation;
            }
        }
        else
        {
            b.Position = t.Position.ToJ();
            previousPosition = currentPosition = t.Position;
        }
        if (freezeRotation || !isKinematic)
        {
            b.Orientation = t.Rotation.ToJ();
            previousRotation = currentRotation = t.Rotation;
        }
        syncedVersion = t.version;
    }

    /// <summary>Kinematic moves of the object longer than this are teleports, not pushes.</summary>
    internal const float KinematicTeleportDistance = 2;

    /// <summary>Start of a step: apply pending moves and velocity changes.</summary>
    internal void BeforeStep(float dt)
    {
        var b = body!;
        drivenThisStep = false;
        if (isKinematic)
        {
            var v = Vector3.Zero;
            var w = Vector3.Zero;
            if (hasPendingMove) v = (pendingPosition - b.Position.ToV()) / dt;
            if (hasPendingRotation && !freezeRotation)
            {
                var delta = Quaternion.Normalize(pendingRotation * Quaternion.Inverse(b.Orientation.ToQ()));
                if (delta.W < 0) delta = -delta;
                var angle = 2 * MathF.Acos(Math.Clamp(delta.W, -1, 1));
                var s = MathF.Sqrt(MathF.Max(0, 1 - delta.W * delta.W));
                if (s > 1e-6f) w = new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt);
            }
            else if (hasPendingRotation)
            {
                b.Orientation = pendingRotation.ToJ();
            }
            drivenThisStep = hasPendingMove || hasPendingRotation;
            b.Velocity = v.ToJ();
            b.AngularVelocity = w.ToJ();
        }
        else
        {
            if (hasPendingMove) b.Position = pendingPosition.ToJ();
            if (hasPendingRotation) b.Orientation = pendingRotation.ToJ();
            // Gravity for this step, so a change of gravity acts at once.
            var change = pendingVelocityChange;
            if (useGravity) change += PhysicsWorld.Gravity * dt;
            if (change != Vector3.Zero) b.Velocity = (b.Velocity.ToV() + change).ToJ();
            // The engine's sweeps are costly; below this speed our predicted contacts already stop the
            // body at any surface its centre would cross within the step.
            b.EnableCcd = collisionDetection == CollisionDetection.ContinuousDynamic
                          && b.Velocity.ToV().LengthSquared() * dt * dt >= SweepReach * SweepReach;
            if (freezeRotation) b.AngularVelocity = default;
            stepFrom = b.Position.ToV();
            ArriveAtSurface(b, dt);
        }
        pendingVelocityChange = Vector3.Zero;
        hasPendingMove = false;
        hasPendingRotation = false;
        previousPosition = currentPosition;
        previousRotation = currentRotation;
        velocityBeforeSolve = stepScale < 1 ? unscaledVelocity : b.Velocity.ToV();
    }

    /// <summary>How far a swept body ends inside the surface it arrives at.</summary>
    private const float ArrivalDepth = 0.002f;

    /// <summary>
    /// A fast sphere that would run into a surface within this step moves only up to it (a hair inside),
    /// so the contact acts at the surface at the next step: it never goes deep into a wall or through it,
    /// and its rebound starts from the surface. Its velocity is given back after the step.
    /// </summary>
    private void ArriveAtSurface(JBody b, float dt)
    {
        stepScale = 1;
        if (collisionDetection != CollisionDetection.ContinuousDynamic || SweepRadius <= 0) return;
        var v = b.Velocity.ToV();
        var travel = v.Length() * dt;
        // Slower, the contact a step late goes no deeper than the engine's own slop.
        if (travel < SweepRadius * 0.04f) return;
        var dir = v / (travel / dt);
        if (!PhysicsWorld.SweepBody(this, SweepRadius, b.Position.ToV(), dir, travel, out var reach, out var n)) return;
        // Where the whole sphere meets the surface's plane, and a hair beyond so the contact holds.
        var arrive = reach - SweepRadius * (1 - PhysicsWorld.SweepShrink) / Vector3.Dot(dir, n) + ArrivalDepth;
        if (arrive <= ArrivalDepth || arrive >= travel) return;
        stepScale = arrive / travel;
        unscaledVelocity = v;
        b.Velocity = (v * stepScale).ToJ();
    }

    /// <summary>Where a swept body's centre was when the step began.</summary>
    private Vector3 stepFrom;

    /// <summary>
    /// The sweep looks along the velocity the step starts with, but a contact met during the step (a wall
    /// at a sharp corner) can turn the body into a mesh sheet beside it, faster than the contact predicted
    /// at the start allows for. A centre that passed through a triangle is put back where the whole sphere
    /// met the triangle's plane, a hair inside, so the contact acts on the side the body came from.
    /// </summary>
    private void StayOnNearSide(JBody b)
    {
        if (isKinematic || collisionDetection != CollisionDetection.ContinuousDynamic || SweepRadius <= 0) return;
        var to = b.Position.ToV();
        var way = to - stepFrom;
        var length = way.Length();
        if (length < SweepRadius * 0.04f) return;
        if (!PhysicsWorld.CrossedMesh(this, stepFrom, to, out var at, out var n)) return;
        var dir = way / length;
        var cos = -Vector3.Dot(dir, n);
        if (cos <= 1e-6f) return;
        // How far along the way the sphere is that hair inside the plane (at the start already, when it was deeper).
        var along = at - (SweepRadius - ArrivalDepth) / cos;
        b.Position = (stepFrom + dir * MathF.Max(0, along)).ToJ();
    }

    /// <summary>End of a step: stop a driven kinematic body and put the object at the body's pose.</summary>
    internal void AfterStep()
    {
        var b = body!;
        if (stepScale < 1)
        {
            // What the solve changed is kept; the share of the speed held back is given back.
            var solved = b.Velocity.ToV();
            b.Velocity = (unscaledVelocity + (solved - unscaledVelocity * stepScale)).ToJ();
            stepScale = 1;
        }
        StayOnNearSide(b);
        if (isKinematic && drivenThisStep)
        {
            b.Velocity = default;
            b.AngularVelocity = default;
        }
        currentPosition = b.Position.ToV();
        if (!freezeRotation) currentRotation = b.Orientation.ToQ();
        var t = Transform;
        // Only on change: a resting body leaves its object (and the colliders below) untouched.
        if (t.Position != currentPosition) t.Position = currentPosition;
        if (!freezeRotation && t.Rotation != currentRotation) t.Rotation = currentRotation;
        syncedVersion = t.version;
    }

    internal MotionType EngineMotionType => isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
}
