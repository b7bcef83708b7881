using System.Numerics;

namespace RiziVari.Runtime.Tests.Physics;

/// <summary>Small mesh generators for physics tests (front faces wound clockwise seen from the front).</summary>
internal static class TestMeshes
{
    /// <summary>A flat grid in the xz plane facing +y, centred on the origin, 2 × cells² triangles.</summary>
    public static Mesh Grid(float sizeX, float sizeZ, int cellsX, int cellsZ, float y = 0)
    {
        var verts = new List<Vector3>();
        for (var j = 0; j <= cellsZ; j++)
            for (var i = 0; i <= cellsX; i++)
                verts.Add(new Vector3(-sizeX / 2 + sizeX * i / cellsX, y, -sizeZ / 2 + sizeZ * j / cellsZ));
        var idx = new List<int>();
        for (var j = 0; j < cellsZ; j++)
            for (var i = 0; i < cellsX; i++)
            {
                var a = j * (cellsX + 1) + i;
                var b = a + 1;
                var c = a + cellsX + 1;
                var d = c + 1;
                // Seen from above (+z up the screen, +x right) a -> c -> b is clockwise.
                idx.AddRange([a, c, b, b, c, d]);
            }
        return new Mesh { Name = "grid", Vertices = verts.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>
    /// Flat ground along +z from z0 to zBreak, then rising at the given angle to zEnd, width w, cells per unit.
    /// Triangles on both parts share the crease vertices.
    /// </summary>
    public static Mesh FlatThenRamp(float width, float z0, float zBreak, float zEnd, float degrees, int cellsPerUnit)
    {
        var slope = MathF.Tan(degrees * MathF.PI / 180);
        var zs = new List<float>();
        var nFlat = (int)MathF.Round((zBreak - z0) * cellsPerUnit);
        var nRamp = (int)MathF.Round((zEnd - zBreak) * cellsPerUnit);
        for (var k = 0; k <= nFlat; k++) zs.Add(z0 + (zBreak - z0) * k / nFlat);
        for (var k = 1; k <= nRamp; k++) zs.Add(zBreak + (zEnd - zBreak) * k / nRamp);
        var nx = Math.Max(1, (int)MathF.Round(width * cellsPerUnit));
        var verts = new List<Vector3>();
        foreach (var z in zs)
            for (var i = 0; i <= nx; i++)
                verts.Add(new Vector3(-width / 2 + width * i / nx, z <= zBreak ? 0 : (z - zBreak) * slope, z));
        var idx = new List<int>();
        for (var j = 0; j < zs.Count - 1; j++)
            for (var i = 0; i < nx; i++)
            {
                var a = j * (nx + 1) + i;
                var b = a + 1;
                var c = a + nx + 1;
                var d = c + 1;
                idx.AddRange([a, c, b, b, c, d]);
            }
        return new Mesh { Name = "ramp", Vertices = verts.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>A vertical wall in the xy plane at z, facing -z (toward a ball coming along +z).</summary>
    public static Mesh Wall(float width, float height, float z, int cells)
    {
        var verts = new List<Vector3>();
        for (var j = 0; j <= cells; j++)
            for (var i = 0; i <= cells; i++)
                verts.Add(new Vector3(-width / 2 + width * i / cells, height * j / cells, z));
        var idx = new List<int>();
        for (var j = 0; j < cells; j++)
            for (var i = 0; i < cells; i++)
            {
                var a = j * (cells + 1) + i;
                var b = a + 1;
                var c = a + cells + 1;
                var d = c + 1;
                // Seen from -z looking along +z (+y up, +x right): a -> c -> b is clockwise.
                idx.AddRange([a, c, b, b, c, d]);
            }
        return new Mesh { Name = "wall", Vertices = verts.ToArray(), Indices = idx.ToArray() };
    }
}
