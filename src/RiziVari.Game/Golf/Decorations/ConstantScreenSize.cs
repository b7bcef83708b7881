/*
 * After each frame's updates, scales the object with its distance from the main camera and turns
 * its up axis against the camera's view.
 */
using System.Numerics;

namespace RiziVari.Game.Golf.Decorations;

/// <summary>A marker that keeps its on-screen size and faces the camera.</summary>
public sealed class ConstantScreenSize : Behaviour
{
    public float defaultCameraDistance = 30f;
    public float inverseParentScale = 1f;

    protected override void Awake()
    {
        var x = Transform.LossyScale.X;
        inverseParentScale = x != 0 ? 1f / x : 1f;
    }

    protected override void LateFrame()
    {
        var camera = Camera.Main;
        if (camera is null || defaultCameraDistance <= 0) return;
        // At distance 60, with the default 30 and a world scale of 2 at Awake, k is 60 / 30 * 0.5
        // = 1.
        var k = Vector3.Distance(camera.Transform.Position, Transform.Position) / defaultCameraDistance * inverseParentScale;
        Transform.LocalScale = new Vector3(k);
        Transform.Rotation = QuaternionUtil.FromToRotation(Vector3.UnitY, -camera.Transform.Forward);
    }
}
