using System.Numerics;

namespace RiziVari.Runtime.Particles;

/// <summary>Where new particles start and which way they fly, in the system's local frame.</summary>
public sealed class ParticleShape
{
    public ParticleShapeType Type = ParticleShapeType.Cone;
    public float Radius = 1;
    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle = 25;
    public Vector3 BoxSize = Vector3.One;

    /// <summary>A start position and unit direction in the system's local frame.</summary>
    public (Vector3 position, Vector3 direction) Sample(Random random)
    {
        switch (Type)
        {
            case ParticleShapeType.Sphere:
            {
                var dir = RandomDirection(random);
                var r = Radius * MathF.Cbrt((float)random.NextDouble());
                return (dir * r, dir);
            }
            case ParticleShapeType.Cone:
            {
                var a = (float)random.NextDouble() * MathF.Tau;
                var r = MathF.Sqrt((float)random.NextDouble());
                var disc = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * r;
                // Particles at the rim lean out by the full angle, at the centre they fly straight.
                var spread = MathF.Tan(Math.Clamp(Angle, 0, 89) * MathF.PI / 180);
                var dir = Vector3.Normalize(new Vector3(0, 0, 1) + disc * spread);
                return (disc * Radius, dir);
            }
            case ParticleShapeType.Box:
            {
                var p = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * BoxSize;
                return (p, Vector3.UnitZ);
            }
            default:
                return (Vector3.Zero, Vector3.UnitZ);
        }
    }

    internal static Vector3 RandomDirection(Random random)
    {
        var z = (float)random.NextDouble() * 2 - 1;
        var a = (float)random.NextDouble() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
