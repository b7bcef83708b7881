
namespace RiziVari.Game.Golf.Tools;

public static partial class NormalSolverExtension
{
    /// <summary>One use of a vertex: the sub-mesh, the triangle within it, and the vertex index.</summary>
    public readonly record struct VertexEntry(int MeshIndex, int TriangleIndex, int VertexIndex);
}
