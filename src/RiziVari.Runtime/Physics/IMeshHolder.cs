namespace RiziVari.Runtime.Physics;

/// <summary>A component that holds the mesh its object draws; a mesh collider without its own mesh uses it.</summary>
public interface IMeshHolder
{
    Mesh? SharedMesh { get; }
}
