namespace RiziVari.Runtime.Particles;

/// <summary>A number of particles emitted at once at a time of the system's cycle, repeated Cycles times Interval apart.</summary>
public sealed class ParticleBurst
{
    public float Time;
    public ParticleValue Count = new(10);
    public int Cycles = 1;
    public float Interval = 0.01f;

    public ParticleBurst()
    {
    }

    public ParticleBurst(float time, ParticleValue count)
    {
        Time = time;
        Count = count;
    }
}
