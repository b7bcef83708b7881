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

    /// <summary>Counts every change of any source's mesh and every source that comes or goes, so a renderer can keep the mesh it found while this stands.</summary>
    internal static long Changes;

    /// <summary>The shared mesh (copies of a template share it); changing it changes every user.</summary>
    public Mesh? SharedMesh
    {
        get
        {
            if (sharedMesh is null && Shape is not null && Shape.Kind != MeshShapeKind.None)
            {
                sharedMesh = MeshContent.Shared(Shape);
                Changes++;
            }
            return sharedMesh;
        }
        set
        {
            sharedMesh = value;
            ownsMesh = false;
            Changes++;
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
                Changes++;
            }
            return sharedMesh;
        }
        set
        {
            sharedMesh = value;
            ownsMesh = value is not null;
            Changes++;
        }
    }

    internal override void Attached() => Changes++;

    internal override void Detached() => Changes++;

    internal override void CopiedFrom(Component template, TemplateCopyMap map)
    {
        var t = (MeshSource)template;
        sharedMesh = t.sharedMesh;
        ownsMesh = false;
        Changes++;
    }
}
