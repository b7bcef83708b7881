using System.Numerics;

namespace RiziVari.Runtime.Particles;

/// <summary>
/// Emits and simulates camera-facing particles on scaled game time: main settings, emission rate and
/// bursts, an emission shape, colour and size over lifetime. Simulated after the frame's own work,
/// and only while it emits or has live particles.
/// </summary>
public sealed partial class ParticleSystem : Behaviour, ITimedEffect
{
    // Main settings.
    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration = 5;
    public bool Loop = true;
    public ParticleValue StartLifetime = new(5);
    public ParticleValue StartSpeed = new(5);
    public ParticleValue StartSize = new(1);
    public ParticleColor StartColor = new(Color.White);
    /// <summary>Share of <see cref="Gravity"/> applied.</summary>
    public float GravityModifier;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;
    public int MaxParticles = 1000;
    /// <summary>Start playing on the first frame.</summary>
    public bool PlayOnAwake = true;
    /// <summary>0 picks a fresh seed; anything else repeats the same particles.</summary>
    public int RandomSeed;

    // Emission.
    public bool EmissionEnabled = true;
    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime = 10;
    public List<ParticleBurst> Bursts = new();

    public ParticleShape Shape = new();

    /// <summary>Multiplies the start colour by the particle's age (0..1); null leaves it.</summary>
    public ColorGradient? ColorOverLifetime;

    /// <summary>Multiplies the start size by the particle's age (0..1); null leaves it.</summary>
    public FloatCurve? SizeOverLifetime;

    /// <summary>World gravity for particles (the physics world may differ; particles do not collide).</summary>
    public static Vector3 Gravity = new(0, -9.81f, 0);

    private Particle[] particles = [];
    private int count;
    private Random? random;
    private bool playing;
    private bool emitting;
    private float time;
    private float rateAccumulator;
    private int[] burstCyclesDone = [];

    public bool IsPlaying => playing;

    /// <summary>Playing and still making new particles.</summary>
    public bool IsEmitting => playing && emitting;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => time;

    private Random Rng => random ??= RandomSeed != 0 ? new Random(RandomSeed) : new Random();

    public static IReadOnlyList<ParticleSystem> All
    {
        get
        {
            RenderRegistry.Ensure();
            return RenderRegistry.ParticleSystems;
        }
    }

    /// <summary>Starts (or resumes) emitting from the start of a cycle when stopped.</summary>
    public void Play()
    {
        if (!playing || !emitting)
        {
            time = 0;
            rateAccumulator = 0;
            Array.Clear(burstCyclesDone);
        }
        playing = true;
        emitting = true;
        if (IsActiveAndEnabled) EffectsClock.Wake(this);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => emitting = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits n particles from the shape with the main settings, playing or not.</summary>
    public void Emit(int n)
    {
        for (var i = 0; i < n && count < MaxParticles; i++) Spawn(null);
        WakeIfBusy();
    }

    /// <summary>Emits n particles with the given overrides.</summary>
    public void Emit(EmitParams parameters, int n)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        for (var i = 0; i < n && count < MaxParticles; i++) Spawn(parameters);
        WakeIfBusy();
    }

    /// <summary>Copies the live particles, oldest first, into the buffer; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        var n = Math.Min(count, buffer.Length);
        Array.Copy(particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first n of the buffer (at most <see cref="MaxParticles"/>).</summary>
    public void SetParticles(Particle[] buffer, int n)
    {
        n = Math.Clamp(n, 0, Math.Min(buffer.Length, MaxParticles));
        EnsureCapacity(n);
        Array.Copy(buffer, particles, n);
        count = n;
        WakeIfBusy();
    }

    /// <summary>The live particles (read-only view for drawing).</summary>
    public ReadOnlySpan<Particle> LiveParticles => particles.AsSpan(0, count);

    /// <summary>Drawn size and colour of a particle after the over-lifetime settings.</summary>
    public (float size, Color color) Appearance(in Particle p)
    {
        var age = p.AgeFraction;
        var size = p.StartSize * (SizeOverLifetime?.Evaluate(age) ?? 1);
        var color = ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(age);
        return (size, color);
    }

    protected override void Start()
    {
        if (PlayOnAwake && !playing) Play();
    }

    protected override void OnEnable()
    {
        RenderRegistry.Ensure();
        RenderRegistry.ParticleSystems.Add(this);
        WakeIfBusy();
    }

    protected override void OnDisable()
    {
        RenderRegistry.ParticleSystems.Remove(this);
        EffectsClock.Sleep(this);
    }

    private void WakeIfBusy()
    {
        if (IsActiveAndEnabled && (count > 0 || IsEmitting)) EffectsClock.Wake(this);
    }

    private void EnsureCapacity(int n)
    {
        if (particles.Length >= n) return;
        Array.Resize(ref particles, Math.Min(Math.Max(n, Math.Max(16, particles.Length * 2)), Math.Max(n, MaxParticles)));
    }
}
