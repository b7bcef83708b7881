namespace RiziVari.Runtime.Particles;

/// <summary>A start setting: one constant, or a random value between two constants per particle.</summary>
public struct ParticleValue
{
    public ParticleValueMode Mode;
    public float Constant;
    public float ConstantMin;
    public float ConstantMax;

    public ParticleValue(float constant)
    {
        Mode = ParticleValueMode.Constant;
        Constant = ConstantMin = ConstantMax = constant;
    }

    public ParticleValue(float min, float max)
    {
        Mode = ParticleValueMode.TwoConstants;
        ConstantMin = min;
        ConstantMax = max;
        Constant = max;
    }

    public static implicit operator ParticleValue(float constant) => new(constant);

    /// <summary>The largest value a draw can give.</summary>
    public readonly float Max => Mode == ParticleValueMode.Constant ? Constant : MathF.Max(ConstantMin, ConstantMax);

    public readonly float Evaluate(Random random) => Mode == ParticleValueMode.Constant
        ? Constant
        : ConstantMin + (ConstantMax - ConstantMin) * (float)random.NextDouble();
}
