using System.Numerics;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>A conservative sphere test against the view volume, in view space (looking along +z).</summary>
internal readonly struct ViewFrustum
{
    private readonly float near, far;
    private readonly Vector2 sideX, sideY;

    public ViewFrustum(Matrix4x4 view, float fovDegrees, float aspect, float near, float far)
    {
        this.near = near;
        this.far = far;
        var ty = MathF.Tan(fovDegrees * MathF.PI / 360);
        var tx = ty * aspect;
        // Unit normals of the side planes in the (lateral, depth) plane.
        sideX = Vector2.Normalize(new Vector2(1, -tx));
        sideY = Vector2.Normalize(new Vector2(1, -ty));
    }

    public bool SphereVisible(Vector3 viewCentre, float radius)
    {
        if (viewCentre.Z + radius < near || viewCentre.Z - radius > far) return false;
        if (MathF.Abs(viewCentre.X) * sideX.X + viewCentre.Z * sideX.Y > radius) return false;
        if (MathF.Abs(viewCentre.Y) * sideY.X + viewCentre.Z * sideY.Y > radius) return false;
        return true;
    }
}
