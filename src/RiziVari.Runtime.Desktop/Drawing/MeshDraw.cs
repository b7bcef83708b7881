using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>
/// Draws an uploaded mesh with the shader, uniforms and textures already bound: one vertex-array
/// bind and one draw call, without the per-draw material setup of raylib's own mesh drawing.
/// </summary>
internal static unsafe class MeshDraw
{
    // Where raylib binds the colour attribute of every shader it links.
    private const int ColorAttribute = 3;

    /// <summary>Meshes without vertex colours read this constant colour instead.</summary>
    public static void DefaultVertexColorWhite()
    {
        // Filled by hand: an initialised stackalloc goes through a helper that allocates in unoptimised code.
        var white = stackalloc float[4];
        white[0] = white[1] = white[2] = white[3] = 1;
        Rlgl.SetVertexAttributeDefault(ColorAttribute, white, (int)ShaderAttributeDataType.Vec4, 4);
    }

    public static void Draw(in RlMesh mesh)
    {
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    /// <summary>Draws the triangles of an indexed mesh from the given index on.</summary>
    public static void DrawRange(in RlMesh mesh, int firstIndex, int indexCount)
    {
        if (mesh.Indices == null || !Rlgl.EnableVertexArray(mesh.VaoId)) return;
        Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);
    }

    public static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }
}
