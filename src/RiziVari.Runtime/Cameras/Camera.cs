using System.Numerics;

namespace RiziVari.Runtime.Cameras;

/// <summary>
/// The camera the scene is drawn through: its object's pose, a vertical field of view in degrees,
/// near and far clip distances. Screen points are pixels from the bottom-left corner; viewport
/// points run 0..1 from the bottom-left, with z the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> Live = new();
    private static bool hooked;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60;
    public float NearClip = 0.1f;
    public float FarClip = 1000;
    /// <summary>Width over height; 0 follows the screen.</summary>
    public float AspectOverride;
    public Color BackgroundColor = new(0.55f, 0.78f, 0.95f);
    /// <summary>Layers drawn, one bit per layer (objects parked on a hidden layer leave its bit clear); all by default.</summary>
    public int CullingMask = -1;

    /// <summary>True when objects on the layer are drawn by this camera.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>The camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Live)
                if (c.CompareTag(MainCameraTag)) return c;
            return Live.Count > 0 ? Live[0] : null;
        }
    }

    public static IReadOnlyList<Camera> All => Live;

    public int PixelWidth => Math.Max(1, Input.ScreenWidth);

    public int PixelHeight => Math.Max(1, Input.ScreenHeight);

    public float Aspect => AspectOverride > 0 ? AspectOverride : (float)PixelWidth / PixelHeight;

    /// <summary>World to camera space (row vectors: p * View); the camera looks along +z.</summary>
    public Matrix4x4 ViewMatrix => ViewFrom(Transform.Position, Transform.Rotation);

    /// <summary>Camera space to clip space, depth -1 at the near plane to 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClip, FarClip);

    public static Matrix4x4 ViewFrom(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
    }

    /// <summary>Perspective for a frame that looks along +z with +x right and +y up.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        var range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2 * far * near / range, 0);
    }

    /// <summary>Ray from the near plane through a pixel (from the bottom-left corner).</summary>
    public Ray ScreenPointToRay(Vector2 pixel) => ViewportPointToRay(new Vector2(pixel.X / PixelWidth, pixel.Y / PixelHeight));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3((viewport.X * 2 - 1) * t * Aspect, (viewport.Y * 2 - 1) * t, 1);
        var rot = Transform.Rotation;
        var dir = Vector3.Transform(local, rot);
        return new Ray(Transform.Position + dir * NearClip, dir);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        if (MathF.Abs(v.Z) < 1e-6f) return new Vector3(0.5f, 0.5f, v.Z);
        var x = v.X / (v.Z * t * Aspect);
        var y = v.Y / (v.Z * t);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    protected override void OnEnable()
    {
        if (!hooked)
        {
            hooked = true;
            Engine.ResetHooks += Live.Clear;
        }
        Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);
}
