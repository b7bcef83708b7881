namespace RiziVari.Runtime.Rendering;

/// <summary>
/// Holds the mesh of an object for its renderer and colliders: either a mesh given in code or one
/// built from a procedural <see cref="Shape"/> (built once per distinct shape and shared).
/// </summary>
public sealed class MeshSource : Component
{
    /// <summary>Procedural description used when no mesh was given in code.</summary>
    public MeshShape? Shape;

    [NonSerialized] private Mesh? sharedMesh;
    [NonSerialized] private bool ownsMesh;

    /// <summary>The shared mesh (copies of a template share it); changing it changes every user.</summary>
    public Mesh? SharedMesh
    {
        get
        {
            if (sharedMesh is null && Shape is not null && Shape.Kind != MeshShapeKind.None) sharedMesh = MeshContent.Shared(Shape);
            return sharedMesh;
        }
        set
        {
            sharedMesh = value;
            ownsMesh = false;
        }
    }

    /// <summary>This object's own mesh: the shared mesh is copied on first use, so edits stay here.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (!ownsMesh && SharedMesh is { } shared)
            {
                sharedMesh = shared.Copy();
                ownsMesh = true;
            }
            return sharedMesh;
        }
        set
        {
            sharedMesh = value;
            ownsMesh = value is not null;
        }
    }

    internal override void CopiedFrom(Component template, TemplateCopyMap map)
    {
        var t = (MeshSource)template;
        sharedMesh = t.sharedMesh;
        ownsMesh = false;
    }
}
