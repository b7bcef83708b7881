using System.Numerics;
using RiziVari.Game.Core.Effects;
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Golf.Ball;

/// <summary>
/// The golf ball: beside its rigid body and two sphere colliders it applies the surface rules every
/// physics step (BallPhysics.Step.cs), the contact rules (BallPhysics.Contacts.cs) and the events that
/// write the shot record (BallPhysics.Keyframes.cs, .Shot.cs, .Rest.cs, .Sinking.cs, .Loss.cs, .PowerUps.cs).
/// </summary>
public sealed partial class BallPhysics : Behaviour, ICollisionEnterHandler
{
    // Content references.
    public SceneObject? rollRotation;
    public SceneObject? visualMesh;
    public Renderer? visualRenderer;
    public TrailRenderer? ballTrail;
    public SoundEffectDefinition? sandImpact, greenImpact, defaultImpact;
    public EffectDefinition? waterSkim, waterSink, waterDeath, waterRipple, outOfBoundsDeath, mulligan, spawn, strokeSoft, strokeHard;
    public SoundEffectDefinition? ballRoll;
    public int triggersMask;
    public SoundEffectDefinition? powerUpActivatedSound;
    public Color colour1 = new(0.5f, 0.5f, 0.5f, 1f);
    public Color colour2 = new(0f, 0f, 1f, 1f);
    public Rigidbody? body;
    public SphereCollider? trueBounceCollider;
    public SphereCollider? noBounceCollider;
    public SceneObject? ballMagnet;
    public SceneObject? powerStrikeEffect;
    public BallSettings? settings;

    private SoundEffectInstance? rollingSound;
    private List<HoleKeyframe> keyframes = new();
    private readonly PropertyBlock playerProperties = new();
    private int sandLayer = -1, waterLayer = -1;
    private Collider? lastFrictionCollider;
    private float lastFrictionTimer;
    private float restTimer;
    private int sandBounceSign = 1;
    private Vector3 rotationAxis = Vector3.UnitX;
    private float rotationSpeed;
    private float rippleTimer;
    private bool waterRest;
    private string groundTag = "";
    private bool grounded, lastGrounded;
    private Vector3 groundNormal = Vector3.UnitY;
    private int ungroundedBounceCount;
    private RaycastHit[] hitsBuffer = new RaycastHit[32];
    private Collider? lastImpactedGreen;
    private bool spawned, isAlive = true, inHole, inMotion;
    private bool visibleWithoutMesh = true;

    /// <summary>Raised for every keyframe the ball records, after it is appended.</summary>
    public event Action<HoleKeyframe>? onAddKeyframe;

    /// <summary>Raised after each impulse (a loaded cannon listens).</summary>
    public event Action? onImpulse;

    public event Action<List<HoleKeyframe>>? onKeyframeHistorySet;

    /// <summary>While set the ball records no rest: a prop holds it.</summary>
    public bool ExternalController { get; set; }

    /// <summary>Whether a lost ball comes back by itself; the turn sets it after each putt.</summary>
    public bool CanRespawn { get; set; } = true;

    /// <summary>Seconds the sunk-ball or stroke-limit display lasts.</summary>
    public float EnterHoleEffectLength { get; set; }

    public IReadOnlyList<HoleKeyframe> Keyframes => keyframes;

    // ----- derived values and state -----

    /// <summary>Opposite to the world gravity, length 1.</summary>
    #pragma warning disable IDE1006 // the name its callers, records and content use
    public Vector3 up
    {
        get
        {
            var g = MathUtil.Normalize(PhysicsWorld.Gravity);
            return g == Vector3.Zero ? Vector3.UnitY : -g;
        }
    }
    #pragma warning restore IDE1006

    public float Radius => (noBounceCollider?.Radius ?? 0.5f) * Transform.LossyScale.X;

    public bool IsVisible
    {
        get => visualMesh is not null ? visualMesh.ActiveSelf : visibleWithoutMesh;
        set
        {
            ApplyBodySettings(inMotion, value, IsKinematic);
            if (visualMesh is not null) visualMesh.SetActive(value);
            else visibleWithoutMesh = value;
        }
    }

    public bool IsKinematic
    {
        get => body?.IsKinematic ?? true;
        set
        {
            if (body is null) return;
            if (!body.IsKinematic) ApplyBodySettings(inMotion, IsVisible, value);
            body.IsKinematic = value;
            if (!body.IsKinematic) ApplyBodySettings(inMotion, IsVisible, value);
        }
    }

    public bool InMotion
    {
        get => inMotion;
        set
        {
            ApplyBodySettings(value, IsVisible, IsKinematic);
            inMotion = value;
        }
    }

    public bool IsDynamicallySimulating => inMotion && IsVisible && !IsKinematic;

    public bool AtRest => !inMotion && isAlive && IsVisible && IsKinematic && spawned && !inHole && !ExternalController;

    public bool CanCollectPickups => inMotion && IsVisible;

    /// <summary>Contacts on the damping layers since the ball last met ground.</summary>
    internal int UngroundedBounceCount => ungroundedBounceCount;

    public bool Grounded
    {
        get => grounded;
        set => grounded = value;
    }

    public bool Spawned => spawned;

    /// <summary>Not lost (Component.IsAlive already names whether the component exists).</summary>
    public bool IsBallAlive => isAlive;

    public bool MagnetActive => ballMagnet is not null && ballMagnet.ActiveSelf;

    /// <summary>The body's position (the object may be drawn between physics poses).</summary>
    public Vector3 Position => body?.Position ?? Transform.Position;

    /// <summary>The body's velocity including changes waiting for the next integration.</summary>
    public Vector3 Velocity => body is null ? Vector3.Zero : body.Velocity + body.PendingVelocityChange;

    private void ApplyBodySettings(bool moving, bool visible, bool kinematic)
    {
        if (ballTrail is not null) ballTrail.Emitting = moving && visible;
        if (body is null) return;
        if (!visible || kinematic)
        {
            body.Interpolate = visible && kinematic;
            body.CollisionDetection = CollisionDetection.ContinuousSpeculative;
        }
        else
        {
            body.Interpolate = true;
            body.CollisionDetection = CollisionDetection.ContinuousDynamic;
        }
    }

    protected override void Awake()
    {
        sandLayer = Layers.NameToLayer(GolfLayers.Sand);
        waterLayer = Layers.NameToLayer(GolfLayers.Water);
        body ??= GetComponent<Rigidbody>();
        settings ??= new BallSettings();
        // Each ball sets its own bounciness, so it gets its own material.
        if (trueBounceCollider is not null)
        {
            var m = trueBounceCollider.Material;
            trueBounceCollider.Material = m is null
                ? new PhysicsMaterial(1f, 0f)
                : new PhysicsMaterial(m.Bounciness, m.Friction) { BounceCombine = m.BounceCombine, FrictionCombine = m.FrictionCombine, name = m.name };
        }
    }

    // ----- small physics utilities -----

    /// <summary>The one way a rule sets the ball's motion.</summary>
    public void Impact(Vector3 startPoint, Vector3 newVelocity)
    {
        if (body is null) return;
        if (Vector3.DistanceSquared(body.Position, startPoint) > 0.001f) body.MovePosition(startPoint);
        if (inMotion)
        {
            body.AddVelocityChange(newVelocity - Velocity);
        }
        else
        {
            InMotion = true;
            IsKinematic = false;
            body.Velocity = newVelocity;
        }
    }

    public void Collision(Vector3 ballPosition, Vector3 newVelocity) => Impact(ballPosition, newVelocity);

    public void Collision(Vector3 ballPosition, Vector3 newVelocity, Vector3 point, Vector3 normal) => Impact(ballPosition, newVelocity);

    public static Vector3 DampVelocity(Vector3 velocity, Vector3 normal, float damping)
    {
        var speed = velocity.Length();
        var direction = MathUtil.Normalize(velocity);
        return velocity - direction * MathF.Min(speed, MathF.Abs(Vector3.Dot(direction, normal)) * damping * speed);
    }

    public static Vector3 GetDirectionTangentToSurface(Vector3 direction, Vector3 surfaceNormal) =>
        MathUtil.Normalize(Vector3.Cross(surfaceNormal, Vector3.Cross(direction, surfaceNormal)));

    public Vector3 GetSlopeDirection(Vector3 surfaceNormal)
    {
        var g = MathUtil.Normalize(PhysicsWorld.Gravity);
        if (-Vector3.Dot(g, surfaceNormal) > 0.99f) return Vector3.Zero;
        var across = MathUtil.Normalize(Vector3.Cross(-g, MathUtil.Normalize(surfaceNormal)));
        return MathUtil.Normalize(Vector3.Cross(across, surfaceNormal));
    }

    public Vector3 GetGroundNormal() =>
        PhysicsWorld.Raycast(Position, MathUtil.Normalize(PhysicsWorld.Gravity), out var hit, Radius, PhysicsWorld.DefaultRaycastLayers, QueryTriggers.Ignore)
            ? hit.Normal
            : up;
}
