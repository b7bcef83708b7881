using System.Numerics;

namespace RiziVari.Game.Golf.Cameras;

/// <summary>A free-flying developer camera: W/S along the world's forward axis, D/A along its right axis.</summary>
public sealed class DebugCamera : Behaviour
{
    public float cameraSpeed = 5f;
    public float shiftFactor = 5f;

    protected override void Frame()
    {
        var speed = cameraSpeed * (Input.GetKey(Key.LeftShift) ? shiftFactor : 1f);
        var move = Vector3.Zero;
        if (Input.GetKey(Key.W)) move += Vector3.UnitZ;
        if (Input.GetKey(Key.S)) move -= Vector3.UnitZ;
        if (Input.GetKey(Key.D)) move += Vector3.UnitX;
        if (Input.GetKey(Key.A)) move -= Vector3.UnitX;
        Transform.Position += move * speed * TimeController.DeltaTime;
    }
}
