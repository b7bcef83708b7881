using System.Numerics;

namespace RiziVari.Game.Golf.Decorations;

/// <summary>Turns its object to look along the camera's view, offset by a fixed rotation.</summary>
public sealed class FaceCamera : Behaviour
{
    public Vector3 offsetRotation;

    protected override void Frame()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        var forward = Vector3.Transform(camera.Transform.Forward, QuaternionUtil.Euler(offsetRotation));
        if (forward != Vector3.Zero) Transform.Rotation = QuaternionUtil.LookRotation(forward, MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
    }
}
