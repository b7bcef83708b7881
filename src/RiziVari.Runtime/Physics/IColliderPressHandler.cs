namespace RiziVari.Runtime.Physics;

/// <summary>Told when the pointer presses on the object's collider (see <see cref="PhysicsWorld.PressAt(Ray, int)"/>).</summary>
public interface IColliderPressHandler
{
    void OnColliderPressed(RaycastHit hit);
}
