namespace RiziVari.Runtime.Animation;

public enum AnimatedProperty
{
    LocalPosition = 0,
    /// <summary>Local rotation as Euler angles in degrees (x, y, z), turned in the order z, x, y.</summary>
    LocalRotation = 1,
    LocalScale = 2,
    /// <summary>The "_Color" of the object's renderer, or a 3D label's colour (r, g, b, a).</summary>
    Color = 3,
}
