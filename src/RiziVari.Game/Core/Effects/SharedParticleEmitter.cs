/*
 * Emits bursts from a shared particle copy at this object's own pose. Initialise looks the copy up
 * through SharedParticleManager once, and OnEnable, Start, Frame or a direct call then leads to
 * Emit. Emit borrows the shared system: it saves the local pose, start speed and start size, sets
 * them for this emitter, emits through EmitRing or EmitBatch, and puts the saved values back.
 * Other emitters may hold the same system, so a value changed during Emit has to be restored
 * before it returns.
 */
using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Helpers;

namespace RiziVari.Game.Core.Effects;

/// <summary>Emits from one shared particle copy at its own place: on enable, on its first frame or at intervals.</summary>
public sealed class SharedParticleEmitter : Behaviour
{
    public enum Orientation
    {
        Standard = 0,
        InheritRotation = 1,
        InheritCameraRotation = 2,
    }

    public ParticleSystem? particleSystemTemplate;
    public bool emitOnStart = true;
    public bool emitOnEnable = true;
    public bool emitOnUpdate;
    public float emissionStartOffset;
    public float emissionInterval = 1;
    public MinMaxValue burst = new(1, 1);
    /// <summary>
    /// Each entry gets its own full burst in EmitBatch; a null entry still gets one, with no
    /// offset. The ring path ignores these points.
    /// </summary>
    public Transform[] batchEmitPoints = [];
    public Vector3 spawnVelocity;
    public bool velocityEmittion;
    public FloatCurve speedFactor = new();
    public float inheritGlobalMovementVelocity;
    public Orientation orientation = Orientation.InheritRotation;
    public float particleSystemScale = 1;
    public bool uniformCircularDistribution;
    public bool uniformScreenSize;
    /// <summary>
    /// Camera distance at which the scale is 1: with 10 here, a camera 20 away gives scale 2.
    /// </summary>
    public float uniformScreenSizeBaseDistance = 10;
    public float lastEmission;

    private bool intialised;
    private Transform? systemTransform;
    private Vector3 lastPosition;
    private readonly EmitParams parameters = new();
    private Particle[] batchParticles = [];

    public ParticleSystem? ParticleSystemInstance { get; set; }

    protected override void Awake() => Initialise();

    public void Initialise()
    {
        if (intialised) return;
        // Set before the template check, so a failed set-up is logged once and not tried again.
        intialised = true;
        if (particleSystemTemplate is null)
        {
            Log.Error("No particle system template set", this);
            return;
        }
        // A system on a child of the template still belongs to the template.
        var shared = SharedParticleManager.GetSharedParticleEffects(SharedParticleManager.TemplateOf(particleSystemTemplate));
        ParticleSystemInstance = shared is { Count: > 0 } ? shared[0] : null;
        if (ParticleSystemInstance is not null)
        {
            batchParticles = new Particle[Math.Max(0, ParticleSystemInstance.MaxParticles)];
            systemTransform = ParticleSystemInstance.Transform;
        }
        else systemTransform = Transform;
    }

    protected override void Start()
    {
        lastPosition = Transform.Position;
        // Start leaves the burst to OnEnable when both flags are set, so the object does not emit
        // twice as it appears.
        if (emitOnStart && !emitOnEnable) Emit();
    }

    protected override void OnEnable()
    {
        if (emitOnEnable) Emit();
    }

    protected override void Frame()
    {
        if (emitOnUpdate) UpdateEmissionInterval((float)Time.GameTime);
    }

    public void UpdateEmissionInterval(float time)
    {
        var interval = emissionInterval;
        if (velocityEmittion)
        {
            var dt = Time.UnscaledDeltaTime;
            // A zero delta, as on a paused frame, would divide by zero; the plain distance then
            // stands in for the speed.
            var inverse = dt > 0 ? 1 / dt : 1;
            var speed = (float)(Vector3.Distance(Transform.Position, lastPosition) * inverse);
            // The curve scales the interval, not the rate: a factor of 0.5 at this speed makes
            // bursts twice as frequent.
            interval *= speedFactor.Evaluate(speed);
            lastPosition = Transform.Position;
        }
        // The offset only brings the first burst forward, because it is also stored in
        // lastEmission. With interval 1 and offset 0.25 the first comes just after 0.75, later
        // ones just over 1 apart. A long frame gives one burst, with no catching up.
        if (lastEmission + interval < time + emissionStartOffset)
        {
            Emit();
            lastEmission = time + emissionStartOffset;
        }
    }

    public void Emit()
    {
        if (!intialised) Initialise();
        var system = ParticleSystemInstance;
        if (system is null || systemTransform is null) return;
        var disabled = LayerManager.DisabledLayer;
        // Pooled copies parked while still active sit on the disabled layer.
        if (disabled >= 0 && SceneObject.Layer == disabled) return;
        var n = burst.RandomRangeInt();
        if (n <= 0) return;

        // The whole values are kept for restoring, since the scaled ones set below are plain
        // constants and would lose any other mode.
        var speed0 = system.StartSpeed;
        var size0 = system.StartSize;
        var s0 = speed0.Constant;
        var z0 = size0.Constant;
        var lp = systemTransform.LocalPosition;
        var lr = systemTransform.LocalRotation;
        var ls = systemTransform.LocalScale;

        systemTransform.Position = Transform.Position;
        // Identity is the result for Standard, and also for InheritCameraRotation when there is no
        // main camera.
        systemTransform.Rotation = Quaternion.Identity;
        var cam = Camera.Main;
        if (orientation == Orientation.InheritCameraRotation && cam is not null) systemTransform.Rotation = cam.Transform.Rotation;
        else if (orientation == Orientation.InheritRotation) systemTransform.Rotation = Transform.Rotation;

        // Screen-size scaling replaces particleSystemScale, which is used only when the option is
        // off or no camera exists.
        var k = uniformScreenSize && cam is not null
            ? Vector3.Distance(Transform.Position, cam.Transform.Position) / uniformScreenSizeBaseDistance
            : particleSystemScale;
        systemTransform.LocalScale = new Vector3(k);
        system.StartSpeed = new ParticleValue(s0 * k);
        system.StartSize = new ParticleValue(z0 * k);

        if (uniformCircularDistribution) EmitRing(system, n, k);
        else EmitBatch(system, n);

        system.StartSize = size0;
        system.StartSpeed = speed0;
        systemTransform.LocalPosition = lp;
        systemTransform.LocalRotation = lr;
        systemTransform.LocalScale = ls;
    }

    private void EmitRing(ParticleSystem system, int n, float k)
    {
        var r = system.Shape?.Radius ?? 1; // content may leave the shape out
        var d = Vector3.UnitY;
        // n is at least 1 here because Emit returns earlier otherwise. Four particles are 90
        // degrees apart, turning about the system's local Z axis from local Y.
        var step = QuaternionUtil.AngleAxis(360f / n, Vector3.UnitZ);
        var matrix = systemTransform!.LocalToWorld;
        var origin = systemTransform.Position;
        var speed = system.StartSpeed.Constant;
        for (var i = 0; i < n; i++)
        {
            var dir = Vector3.TransformNormal(d, matrix);
            // Normalising removes the scale already in the matrix, so k is applied once: radius 1
            // at scale 2 puts particles 2 units out. The speed read above already includes k.
            var offset = dir.LengthSquared() > 0 ? Vector3.Normalize(dir) * (k * r) : Vector3.Zero;
            parameters.Position = origin + offset;
            parameters.Velocity = offset.LengthSquared() > 0 ? Vector3.Normalize(offset) * speed : Vector3.Zero;
            parameters.StartSize = system.StartSize.Constant;
            parameters.StartLifetime = system.StartLifetime.Constant;
            parameters.StartColor = To8Bit(system.StartColor.Color);
            system.Emit(parameters, 1);
            d = Vector3.Transform(d, step);
        }
    }

    private void EmitBatch(ParticleSystem system, int n)
    {
        var points = batchEmitPoints.Length;
        system.Emit(points > 0 ? n * points : n);
        if (points == 0) return;
        // MaxParticles may have grown since Initialise sized the buffer.
        if (batchParticles.Length < system.MaxParticles) batchParticles = new Particle[system.MaxParticles];
        var count = system.GetParticles(batchParticles);
        // Walks back from the end of the array, relying on the new particles being there. With n =
        // 3 and two points, the last three go to point 1 and the three before them to point 0.
        var p = count - 1;
        var e = points - 1;
        while (p >= 0 && e >= 0)
        {
            // A particle that has not aged still has its full lifetime left, which marks it as
            // new; older ones are not moved.
            if (batchParticles[p].StartLifetime <= batchParticles[p].RemainingLifetime)
            {
                var offset = batchEmitPoints[e] is { } point ? point.LocalPosition : Vector3.Zero;
                for (var i = 0; i < n && p >= 0; i++, p--) batchParticles[p].Position += offset;
            }
            e--;
        }
        system.SetParticles(batchParticles, count);
    }

    private static Color To8Bit(Color c) => new(Quantise(c.r), Quantise(c.g), Quantise(c.b), Quantise(c.a));

    /// <summary>
    /// Rounds a channel to the nearest of 256 levels, so 0.5 becomes 128/255.
    /// </summary>
    private static float Quantise(float v) => MathF.Round(Math.Clamp(v, 0, 1) * 255) / 255;
}
