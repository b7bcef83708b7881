namespace RiziVari.Runtime.Physics;

/// <summary>How two materials' values combine; when the two differ, the later entry in this list wins.</summary>
public enum PhysicsMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}
