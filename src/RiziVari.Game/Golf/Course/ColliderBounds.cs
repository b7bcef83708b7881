/*
 * Works out a collider's axis-aligned world box. TryGet reads the local shape by collider type;
 * Box then carries box and mesh extents through the local-to-world matrix, while a sphere is sized
 * directly. Other collider types, and meshes without vertices, return false with a default box.
 */
using System.Numerics;
using RiziVari.Runtime;
using RiziVari.Runtime.Physics;
using RiziVari.Runtime.Rendering;

namespace RiziVari.Game.Golf;

/// <summary>World boxes of colliders, from their shapes and transforms.</summary>
internal static class ColliderBounds
{
    public static bool TryGet(Collider c, out Bounds bounds)
    {
        var m = c.Transform.LocalToWorld;
        switch (c)
        {
            case BoxCollider box:
                bounds = Box(box.Center - box.Size * 0.5f, box.Center + box.Size * 0.5f, m);
                return true;
            case SphereCollider sphere:
                var scale = c.Transform.LossyScale;
                // The largest absolute axis scale sets the radius: 0.5 under scale (1, -3, 2)
                // becomes 1.5.
                var r = sphere.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                bounds = new Bounds(Vector3.Transform(sphere.Center, m), new Vector3(2 * r));
                return true;
            case MeshCollider mesh:
                var source = mesh.Mesh ?? c.SceneObject.GetComponent<MeshSource>()?.SharedMesh;
                if (source is null || source.Vertices.Length == 0) break;
                var (min, max) = source.LocalBounds();
                bounds = Box(min, max, m);
                return true;
        }
        bounds = default;
        return false;
    }

    private static Bounds Box(Vector3 min, Vector3 max, Matrix4x4 m)
    {
        var b = new Bounds(Vector3.Transform(min, m), Vector3.Zero);
        // Rotation can make any corner the outermost, so all eight count. Corner 0 seeds the box;
        // bits of i pick max on x, y, z, so 5 is (max.X, min.Y, max.Z).
        for (var i = 1; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            b.Encapsulate(Vector3.Transform(corner, m));
        }
        return b;
    }
}
