using System.Numerics;
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Golf.Ball;

namespace RiziVari.Game.Golf.Holes;

/// <summary>
/// The cup: pulls a moving ball inside its trigger towards the centre, sinks it within a radius set by
/// the cup's and the ball's sizes, turns gravity to the cup's down direction, and works the flag.
/// </summary>
public sealed partial class Hole : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public SphereCollider? holeCollider;
    public float holeForceScale = 1f;
    public float holeEdgeRadius = 0.75f;
    public SceneObject? flag;
    public SoundEffectDefinition? flagUp, flagDown;
    public SoundEffectDefinition? ballSunkHard, ballSunkMedium, ballSunkSoft;
    public SoundEffectDefinition? crowdAnticipate, crowdDisapointed, crowdCheer, crowdApplause;

    private Vector3 flagVelocity;
    private float lowerFlagDelay;
    private float defaultScale = 1f;
    private float defaultFlagScale = 1f;
    private SoundEffectInstance? crowdSound;
    private bool crowdActivated;
    private bool crownHasActivatedBefore;

    /// <summary>The physics step in which each ball was last handled: pull and capture act once per body per step.</summary>
    private readonly Dictionary<BallPhysics, long> handledStep = new();

    private static FlagState flagStateValue = FlagState.Down;
    private static Hole? current;

    static Hole() => Engine.ResetHooks += () =>
    {
        flagStateValue = FlagState.Down;
        current = null;
    };

    #pragma warning disable IDE1006 // the name its callers, records and content use
    public static FlagState flagState
    {
        get => flagStateValue;
        set => flagStateValue = value;
    }
    #pragma warning restore IDE1006

    /// <summary>The cup of the loaded hole, or none.</summary>
    public static Hole? Current => current.Exists() ? current : SceneObject.FindFirst<Hole>();

    /// <summary>The anticipation crowd is playing and waits for an outcome.</summary>
    public bool CrowdActivated => crowdActivated;

    #pragma warning disable IDE1006 // the name its callers, records and content use
    public Bounds bounds => GetComponentInChildren<Renderer>()?.WorldBounds ?? new Bounds(Transform.Position, Vector3.Zero);
    #pragma warning restore IDE1006

    /// <summary>The radius of the cup's mouth in the world: its own disc, grown with a big cup.</summary>
    public float MouthRadius
    {
        get
        {
            var mesh = GetComponent<MeshRenderer>()?.DrawnMesh;
            if (mesh is null) return holeCollider is null ? 0 : holeCollider.Radius * holeEdgeRadius * Transform.LossyScale.X;
            var (min, max) = mesh.LocalBounds();
            return MathF.Min(max.X - min.X, max.Z - min.Z) * 0.5f * Transform.LossyScale.X;
        }
    }

    /// <summary>How far the flag rises out of the cup when it goes up, in the cup's own units.</summary>
    public const float FlagRaise = 3f;

    /// <summary>How far the top of the raised flag stands above the cup.</summary>
    public float FlagHeight
    {
        get
        {
            if (flag?.GetComponent<MeshRenderer>()?.DrawnMesh is not { } mesh) return 0;
            return (FlagRaise + mesh.LocalBounds().Max.Y) * flag.Transform.LossyScale.Y;
        }
    }

    protected override void Awake()
    {
        current = this;
        flagStateValue = FlagState.Down;
        defaultScale = Transform.LocalScale.X;
        defaultFlagScale = flag?.Transform.LocalScale.X ?? 1f;
        holeCollider ??= GetComponent<SphereCollider>();
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    public void ActivateBigHole()
    {
        Transform.LocalScale = new Vector3(1.5f * defaultScale);
        if (flag is not null) flag.Transform.LocalScale = new Vector3(defaultFlagScale * defaultScale / Transform.LocalScale.X);
    }

    public void DeactivateBigHole()
    {
        Transform.LocalScale = new Vector3(defaultScale);
        if (flag is not null) flag.Transform.LocalScale = new Vector3(defaultFlagScale);
    }

    /// <summary>The crowd's reaction to a sunk ball: a cheer for a hole in one, applause up to par.</summary>
    public void PlayCrowdFinishSound()
    {
        var k = HoleStateManager.StrokeCount;
        if (k > HoleStateManager.ParStrokeCount) return;
        FadeOutCrowd();
        SoundEffectManager.Play(k <= 1 ? crowdCheer : crowdApplause, (SceneObject?)null, 0, 0);
    }

    private void FadeOutCrowd()
    {
        if (crowdSound is not null && crowdSound.IsPlaying) crowdSound.FadeOut(0.3f);
    }

    private static BallPhysics? BallOf(Collider other)
    {
        // Only the ball's solid colliders count; its magnet trigger is not the ball.
        if (other.IsTrigger) return null;
        return other.AttachedRigidbody?.GetComponent<BallPhysics>();
    }

    public void OnTriggerEnter(Collider other)
    {
        var ball = BallOf(other);
        if (ball is null || flagStateValue == FlagState.Up || !ball.IsDynamicallySimulating) return;
        if (flagStateValue == FlagState.Down)
        {
            SoundEffectManager.Play(flagUp, SceneObject, 0, 0);
            if (!crownHasActivatedBefore && HoleStateManager.StrokeCount <= HoleStateManager.ParStrokeCount)
            {
                FadeOutCrowd();
                crowdSound = SoundEffectManager.Play(crowdAnticipate, (SceneObject?)null, 0, 0);
                crowdActivated = true;
                crownHasActivatedBefore = true;
            }
        }
        flagStateValue = FlagState.Up;
    }

    public void OnTriggerExit(Collider other)
    {
        var ball = BallOf(other);
        if (ball is null || ball.InHole) return;
        flagStateValue = FlagState.DelayDown;
        lowerFlagDelay = 1f;
    }

    public void OnTriggerStay(Collider other)
    {
        var ball = BallOf(other);
        if (ball is null || ball.body is null || holeCollider is null) return;
        if (handledStep.TryGetValue(ball, out var step) && step == Time.PhysicsStepCount) return;
        handledStep[ball] = Time.PhysicsStepCount;
        Capture(ball, ball.body);
    }

    private void Capture(BallPhysics ball, Rigidbody body)
    {
        // A ball lying still by the cup silences a waiting crowd.
        if (!ball.InMotion && !ball.InHole && ball.IsVisible && crowdActivated)
        {
            SoundEffectManager.Play(crowdDisapointed, (SceneObject?)null, 0, 0);
            crowdActivated = false;
        }

        // Only a moving, visible ball is pulled or held.
        if (!ball.InMotion || !ball.IsVisible) return;
        ball.IsKinematic = false;

        // Geometry on the plane of the cup.
        var s = Transform.LocalScale.X;
        var pullRadius = holeCollider!.Radius * holeEdgeRadius * s;
        var sinkRadius = pullRadius - 0.75f * ball.Radius;
        var cupPosition = Transform.Position;
        var centre = cupPosition + holeCollider.Center * s;
        var u = Transform.Up;
        var d = centre - body.Position;
        d -= Vector3.Dot(d, u) * u;
        var distance = d.Length();
        var n = distance > 0 ? d / distance : Vector3.Zero;
        var velocity = ball.Velocity;
        Vector3 target;

        if (!ball.InHole)
        {
            if (distance > pullRadius) return;
            if (distance > sinkRadius)
            {
                target = velocity + n * holeForceScale;
                Push(ball, body, target);
                return;
            }
            // Sunk.
            LastSinkSpeed = velocity.Length();
            SoundEffectManager.Play(LastSinkSpeed > 20 ? ballSunkHard : LastSinkSpeed > 10 ? ballSunkMedium : ballSunkSoft, SceneObject, 0, 0);
            PhysicsWorld.Gravity = -PhysicsWorld.Gravity.Length() * u;
            // The trail takes the cup's shade when the ball drops in: what it drew across the green goes.
            ball.ballTrail?.Clear();
            ball.OnEnterHole(cupPosition);
            PlayCrowdFinishSound();
        }

        // Held inside the sink circle.
        if (distance > sinkRadius)
        {
            var pos = body.Position;
            body.MovePosition(new Vector3(cupPosition.X - sinkRadius * n.X, pos.Y, cupPosition.Z - sinkRadius * n.Z));
            var v = ball.Velocity;
            if (Vector3.Dot(MathUtil.Normalize(v), n) < 0)
            {
                v -= 2 * Vector3.Dot(v, n) * n;
                body.Velocity = v - body.PendingVelocityChange;
            }
            var after = ball.Velocity;
            target = new Vector3(after.X, 0, after.Z);
        }
        else
        {
            target = ball.Velocity;
        }
        Push(ball, body, target);
    }

    /// <summary>6. The new velocity is the target less 2·Δt of the current speed: the pull or the hold, damped.</summary>
    private static void Push(BallPhysics ball, Rigidbody body, Vector3 target)
    {
        var dt = (float)Time.FixedDeltaTime;
        var v = ball.Velocity;
        body.AddVelocityChange(target - 2 * dt * v - v);
    }

    /// <summary>Speed of the latest sunk ball; it chooses among the hard, medium and soft sunk sounds.</summary>
    public float LastSinkSpeed { get; private set; }

    protected override void Frame()
    {
        if (flag is null) return;
        var u = Transform.Up;
        var camera = Camera.Main;
        if (camera is not null)
        {
            var f = camera.Transform.Forward;
            f -= Vector3.Dot(f, u) * u;
            if (f.LengthSquared() > 1e-8f) flag.Transform.Rotation = QuaternionUtil.LookRotation(Vector3.Normalize(f), u);
        }
        var dt = (float)Time.DeltaTime;
        var t = flag.Transform;
        switch (flagStateValue)
        {
            case FlagState.Up:
                t.LocalPosition = MathUtil.SmoothDamp(t.LocalPosition, FlagRaise * u, ref flagVelocity, 0.15f, dt);
                break;
            case FlagState.Down:
                t.LocalPosition = MathUtil.SmoothDamp(t.LocalPosition, Vector3.Zero, ref flagVelocity, 0.15f, dt);
                break;
            case FlagState.DelayDown:
                lowerFlagDelay -= dt;
                if (lowerFlagDelay < 0)
                {
                    flagStateValue = FlagState.Down;
                    if (crowdActivated)
                    {
                        FadeOutCrowd();
                        SoundEffectManager.Play(flagDown, SceneObject, 0, 0);
                        crowdSound = SoundEffectManager.Play(crowdDisapointed, (SceneObject?)null, 0, 0);
                        crowdActivated = false;
                    }
                }
                break;
        }
    }
}
