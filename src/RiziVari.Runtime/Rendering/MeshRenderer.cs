using System.Numerics;

namespace RiziVari.Runtime.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshSource"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] private MeshSource? source;
    [NonSerialized] private Mesh? foundMesh;
    [NonSerialized] private long foundAt;

    // Where the mesh was last placed: kept while neither the object (nor a parent) nor the mesh changes.
    [NonSerialized] private int placedTransform = -1;
    // The object's transform, held here so the check of every frame does not go through the object.
    [NonSerialized] private Transform? transform;
    [NonSerialized] private Mesh? placedMesh;
    [NonSerialized] private int placedMeshVersion;
    [NonSerialized] private Vector3[]? placedVertices;
    [NonSerialized] private Matrix4x4 world, worldInverse;
    [NonSerialized] private Bounds worldBounds;
    // The mesh's index array as last counted: an array keeps its length, so the count holds while it is the same one.
    [NonSerialized] private int[]? countedIndices;
    [NonSerialized] private bool hasTriangles;

    /// <summary>What a drawer keeps for this renderer, so it finds it without a lookup every frame.</summary>
    [NonSerialized] internal object? DrawerSlot;

    /// <summary>The mesh drawn, or null when the object has no mesh.</summary>
    public Mesh? DrawnMesh
    {
        get
        {
            // The drawer asks every frame: while no source anywhere changed, the mesh found last stands.
            if (foundMesh is not null && foundAt == MeshSource.Changes) return foundMesh;
            if (source is null || !source.IsAlive) source = GetComponent<MeshSource>();
            foundMesh = source?.SharedMesh;
            foundAt = MeshSource.Changes;
            return foundMesh;
        }
    }

    /// <summary>The mesh drawn when it has a triangle to draw, else null.</summary>
    internal Mesh? DrawableMesh
    {
        get
        {
            var mesh = DrawnMesh;
            if (mesh is null) return null;
            var indices = mesh.Indices;
            if (!ReferenceEquals(indices, countedIndices))
            {
                countedIndices = indices;
                hasTriangles = indices.Length >= 3;
            }
            return hasTriangles ? mesh : null;
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var mesh = DrawnMesh;
            if (mesh is null || mesh.Vertices.Length == 0)
            {
                var p = Transform.Position;
                return new Bounds(p, Vector3.Zero);
            }
            Place(mesh);
            return worldBounds;
        }
    }

    /// <summary>The world matrix of the last <see cref="Place"/>.</summary>
    internal Matrix4x4 World => world;

    /// <summary>The inverse of <see cref="World"/> (identity when it has none), for the normals.</summary>
    internal Matrix4x4 WorldInverse => worldInverse;

    /// <summary>The world box of the last <see cref="Place"/>.</summary>
    internal Bounds PlacedBounds => worldBounds;

    /// <summary>
    /// Brings the world matrix, its inverse and the world box in line with the object and the mesh; true
    /// when they changed (the object or a parent moved, or the mesh is another or was edited).
    /// </summary>
    internal bool Place(Mesh mesh)
    {
        var t = transform ??= Transform;
        var sameMesh = ReferenceEquals(mesh, placedMesh) && mesh.Version == placedMeshVersion && ReferenceEquals(mesh.Vertices, placedVertices);
        if (t.version == placedTransform && sameMesh) return false;
        placedTransform = t.version;
        // An object set again to where it was (some code does so every frame) has not moved.
        var matrix = t.LocalToWorld;
        if (sameMesh && matrix == world) return false;
        placedMesh = mesh;
        placedMeshVersion = mesh.Version;
        placedVertices = mesh.Vertices;
        world = matrix;
        worldInverse = Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        var (min, max) = mesh.LocalBounds();
        worldBounds = mesh.Vertices.Length == 0 ? new Bounds(world.Translation, Vector3.Zero) : TransformBox(min, max, world);
        return true;
    }
}
