/*
 * On request, Randomise gives a prop a random mesh and, by a separate draw, a random material,
 * skipping any component reference left unset.
 */
using RiziVari.Game.Core.Helpers;

namespace RiziVari.Game.Golf.Decorations;

/// <summary>A prop that picks one of several meshes and materials when asked (a level-editing aid).</summary>
public sealed class RandomisedPropMesh : Behaviour
{
    public bool randomise;
    public List<Mesh> randomMeshes = new();
    public List<Material> randomMaterials = new();
    public MeshSource? meshFilter;
    public MeshCollider? meshCollider;
    public MeshRenderer? meshRenderer;

    protected override void OnEnable() => randomise = false;

    public void Randomise()
    {
        // Drawn once and shared, so the collider keeps the same shape as the visible mesh.
        var mesh = randomMeshes.GetRandomElement();
        if (meshFilter is not null) meshFilter.SharedMesh = mesh;
        if (meshCollider is not null) meshCollider.Mesh = mesh;
        if (meshRenderer is not null) meshRenderer.Material = randomMaterials.GetRandomElement();
    }
}
