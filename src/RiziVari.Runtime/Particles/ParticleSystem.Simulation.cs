/*
 * Moves a particle system forward by one time step per call. Advance first ages and moves the live
 * particles, then emits new ones by rate and by bursts, so a newborn is not aged until the next
 * call. Emission ends in Spawn, which appends to the particles array, whose first count entries
 * are the live ones. Advance returns false once nothing is left to move or emit.
 */
using System.Numerics;

namespace RiziVari.Runtime.Particles;

public sealed partial class ParticleSystem
{
    private static readonly ParticleShape DefaultShape = new();

    bool ITimedEffect.Advance(float deltaTime)
    {
        if (!IsAlive || !IsActiveAndEnabled) return false;
        if (deltaTime > 0)
        {
            Simulate(deltaTime);
            if (IsEmitting) EmitOverTime(deltaTime);
        }
        // After emission ends, playing stays true until the last particle has died.
        if (playing && !emitting && count == 0) playing = false;
        return count > 0 || IsEmitting;
    }

    private void Simulate(float dt)
    {
        var gravity = Gravity * GravityModifier;
        // Gravity is a world vector, so particles kept in local space need it turned into the
        // object's frame.
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformDirection(gravity);
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var p = particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            // Keep birth order: newest particles stay last.
            particles[kept++] = p;
        }
        count = kept;
    }

    private void EmitOverTime(float dt)
    {
        var end = time + dt;
        if (EmissionEnabled)
        {
            // The fraction carries over between calls: rate 10 with dt 0.016 adds 0.16, so the
            // seventh call reaches 1.12, spawns one and keeps 0.12. Particles cut off by
            // MaxParticles are not made up later.
            rateAccumulator += RateOverTime * dt;
            var n = (int)rateAccumulator;
            rateAccumulator -= n;
            for (var i = 0; i < n && count < MaxParticles; i++) Spawn(null);
            EmitBursts(end);
        }
        time = end;
        // A cycle shorter than this would fire its bursts every frame.
        var duration = MathF.Max(Duration, 0.05f);
        if (time < duration) return;
        if (Loop)
        {
            // A new cycle: bursts fire again.
            time -= duration * MathF.Floor(time / duration);
            // time now holds the overshoot, 0.2 for 5.2 in a 5 second cycle. The counts must be
            // cleared before bursts due within that overshoot can fire in this same call.
            Array.Clear(burstCyclesDone);
            if (EmissionEnabled && time > 0) EmitBursts(time);
        }
        else
        {
            emitting = false;
        }
    }

    private void EmitBursts(float to)
    {
        if (Bursts is null || Bursts.Count == 0) return;
        // Counts are matched to bursts by list index, and resizing keeps those at the indexes that
        // remain.
        if (burstCyclesDone.Length != Bursts.Count) Array.Resize(ref burstCyclesDone, Bursts.Count);
        for (var b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            if (burst is null) continue;
            var cycles = Math.Max(1, burst.Cycles);
            while (burstCyclesDone[b] < cycles)
            {
                // Time 1, Interval 0.5 and Cycles 3 fire at 1, 1.5 and 2; a long step can fire
                // several in one call.
                var at = burst.Time + burstCyclesDone[b] * MathF.Max(burst.Interval, 0);
                // Done counts keep each burst to once per cycle, so anything due by now fires.
                if (at > to) break;
                burstCyclesDone[b]++;
                var n = (int)MathF.Round(burst.Count.Evaluate(Rng));
                for (var i = 0; i < n && count < MaxParticles; i++) Spawn(null);
            }
        }
    }

    /// <summary>
    /// Does not check MaxParticles itself; the emitting loops test it before each call. The order
    /// of the random draws here decides what a fixed RandomSeed produces.
    /// </summary>
    private void Spawn(EmitParams? e)
    {
        var rng = Rng;
        Vector3 position, velocity;
        var speed = StartSpeed.Evaluate(rng);
        if (e is { HasPosition: true })
        {
            position = e.Position;
            velocity = Vector3.Zero;
            if (!e.HasVelocity)
            {
                var dir = SimulationSpace == ParticleSimulationSpace.World ? Transform.Forward : Vector3.UnitZ;
                velocity = dir * speed;
            }
        }
        else
        {
            var (local, dir) = (Shape ?? DefaultShape).Sample(rng);
            if (SimulationSpace == ParticleSimulationSpace.World)
            {
                position = Transform.TransformPoint(local);
                velocity = Transform.TransformDirection(dir) * speed;
            }
            else
            {
                position = local;
                velocity = dir * speed;
            }
        }
        // A given velocity replaces the computed one on both paths and is used as it stands, in
        // simulation space.
        if (e is { HasVelocity: true }) velocity = e.Velocity;
        var lifetime = e is { HasStartLifetime: true } ? e.StartLifetime : StartLifetime.Evaluate(rng);
        EnsureCapacity(count + 1);
        particles[count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            StartSize = e is { HasStartSize: true } ? e.StartSize : StartSize.Evaluate(rng),
            StartLifetime = lifetime,
            RemainingLifetime = lifetime,
            StartColor = e is { HasStartColor: true } ? e.StartColor : StartColor.Evaluate(rng),
        };
    }
}
