namespace RiziVari.Runtime.Particles;

public enum ParticleValueMode
{
    Constant = 0,
    /// <summary>A fresh draw between the two constants for every particle.</summary>
    TwoConstants = 1,
}
