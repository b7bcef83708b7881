namespace RiziVari.Runtime.Physics;

/// <summary>
/// Surface values of a collider. Read when a contact between two colliders is created, so a change
/// applies to contacts made after it.
/// </summary>
public sealed class PhysicsMaterial : Asset
{
    /// <summary>0 = no rebound, 1 = full rebound.</summary>
    public float Bounciness;

    /// <summary>Sliding friction coefficient.</summary>
    public float Friction = 0.6f;

    public PhysicsMaterialCombine BounceCombine = PhysicsMaterialCombine.Average;

    public PhysicsMaterialCombine FrictionCombine = PhysicsMaterialCombine.Average;

    /// <summary>The values a collider without a material uses.</summary>
    internal static readonly PhysicsMaterial Default = new();

    public PhysicsMaterial()
    {
    }

    public PhysicsMaterial(float bounciness, float friction = 0.6f)
    {
        Bounciness = bounciness;
        Friction = friction;
    }

    internal static float Combine(float a, PhysicsMaterialCombine ma, float b, PhysicsMaterialCombine mb)
    {
        var mode = (PhysicsMaterialCombine)Math.Max((int)ma, (int)mb);
        var v = mode switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
        return float.IsFinite(v) ? MathF.Max(0, v) : 0;
    }
}
