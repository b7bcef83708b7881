/*
 * Checks the three MeshColliderTools operations, Simplify, Weld and SnapToGrid, each of which
 * changes the mesh it is given. The input meshes are small enough to work out by hand, and many
 * lie flat at y = 0. Simplify must remove vertices that add nothing to the shape while area,
 * winding and closed surfaces survive. NormalsY and Area measure this without relying on which
 * triangles are left. SubdividedCube supplies a larger closed mesh for the same check in three
 * dimensions.
 */
using System.Numerics;
using RiziVari.Game.Core.MeshTools;

namespace RiziVari.Game.Tests.Core.MeshTools;

public class MeshColliderToolsTests : GameTest
{
    /// <summary>
    /// Indices are read three to a triangle. Leaving them out gives a mesh of loose vertices, which
    /// is enough for the snapping test.
    /// </summary>
    private static Mesh MeshOf(Vector3[] vertices, params int[] indices) => new() { Vertices = vertices, Indices = indices };

    private static Vector3 V(float x, float z) => new(x, 0, z);

    // Face normal direction of each triangle (y component sign), to check the winding survives.
    private static int[] NormalsY(Mesh m) => Enumerable.Range(0, m.TriangleCount).Select(t =>
    {
        var a = m.Vertices[m.Indices[3 * t]];
        var b = m.Vertices[m.Indices[3 * t + 1]];
        var c = m.Vertices[m.Indices[3 * t + 2]];
        // 1 faces up, -1 faces down and 0 means a triangle without area. For (0,0), (0,1), (1,1)
        // the y component is 1 * 1 - 0 * 1 = 1.
        return MathF.Sign(Vector3.Cross(b - a, c - a).Y);
    }).ToArray();

    /// <summary>
    /// Half the length of the cross product of two edges is a triangle's area, so a unit square of
    /// two triangles sums to 0.5 + 0.5 = 1.
    /// </summary>
    private static float Area(Mesh m) => Enumerable.Range(0, m.TriangleCount).Sum(t =>
    {
        var a = m.Vertices[m.Indices[3 * t]];
        return Vector3.Cross(m.Vertices[m.Indices[3 * t + 1]] - a, m.Vertices[m.Indices[3 * t + 2]] - a).Length() / 2;
    });

    [Fact]
    public void Collider_mesh_is_simplified_in_place()
    {
        var mesh = MeshOf([V(0, 0), V(0, 1), V(1, 1), V(1, 0), V(0.5f, 0.5f)], 0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0, 4);
        var collider = new SceneObject("Floor").AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        MeshColliderTools.Simplify(collider);
        // The collider must keep the same mesh object, with the changes made inside it.
        Assert.Same(mesh, collider.Mesh);
        Assert.Equal(4, mesh.Vertices.Length);
    }

    [Fact]
    public void Flat_quad_of_two_triangles_is_unchanged()
    {
        // All four vertices are corners, so nothing can go, and even the array order must stay as
        // it was.
        var mesh = MeshOf([V(0, 0), V(0, 1), V(1, 1), V(1, 0)], 0, 1, 2, 0, 2, 3);
        MeshColliderTools.Simplify(mesh);
        Assert.Equal([V(0, 0), V(0, 1), V(1, 1), V(1, 0)], mesh.Vertices);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Indices);
    }

    [Fact]
    public void Fan_around_a_centre_becomes_two_triangles_over_the_corners()
    {
        // Vertex 4 is the centre, shared by all four triangles. Without it the square needs only
        // two.
        var mesh = MeshOf([V(0, 0), V(0, 1), V(1, 1), V(1, 0), V(0.5f, 0.5f)], 0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0, 4);
        var before = NormalsY(mesh);
        MeshColliderTools.Simplify(mesh);
        Assert.Equal([V(0, 0), V(0, 1), V(1, 1), V(1, 0)], mesh.Vertices);
        Assert.Equal(2, mesh.TriangleCount);
        Assert.All(NormalsY(mesh), n => Assert.Equal(before[0], n));
        Assert.Equal(1f, Area(mesh), 4);
    }

    [Fact]
    public void Straight_border_and_flat_grid_lose_their_inner_vertices()
    {
        // A 3 x 2 grid of quads: 12 vertices, 12 triangles.
        var vertices = new List<Vector3>();
        for (var z = 0; z <= 2; z++)
            for (var x = 0; x <= 3; x++) vertices.Add(V(x, z));
        var indices = new List<int>();
        for (var z = 0; z < 2; z++)
            for (var x = 0; x < 3; x++)
            {
                // A row has 4 vertices, so i + 4 is the vertex one step further in z. For x = 2, z
                // = 1, i is 6 and the quad uses 6, 10, 11 and 7.
                var i = z * 4 + x;
                indices.AddRange([i, i + 4, i + 5, i, i + 5, i + 1]);
            }
        var mesh = MeshOf(vertices.ToArray(), indices.ToArray());
        MeshColliderTools.Simplify(mesh);

        Assert.Equal(4, mesh.Vertices.Length);
        Assert.Equal(2, mesh.TriangleCount);
        Assert.Equal(6f, Area(mesh), 4);
        Assert.All(NormalsY(mesh), n => Assert.Equal(1, n));
        // Compared as a set because the order of the remaining corners does not matter. Border
        // points such as (1,0) go too, as they lie on a straight edge.
        Assert.Equal(new HashSet<Vector3> { V(0, 0), V(3, 0), V(3, 2), V(0, 2) }, mesh.Vertices.ToHashSet());
    }

    [Fact]
    public void Closed_box_keeps_every_corner()
    {
        var v = new Vector3[8];
        // The three low bits of i are x, y and z, so i = 5 gives (1, 0, 1).
        for (var i = 0; i < 8; i++) v[i] = new Vector3(i & 1, (i >> 1) & 1, (i >> 2) & 1);
        int[] tris = [0, 2, 3, 0, 3, 1, 4, 5, 7, 4, 7, 6, 0, 1, 5, 0, 5, 4, 2, 6, 7, 2, 7, 3, 0, 4, 6, 0, 6, 2, 1, 3, 7, 1, 7, 5];
        var mesh = MeshOf(v, tris);
        MeshColliderTools.Simplify(mesh);
        Assert.Equal(8, mesh.Vertices.Length);
        Assert.Equal(12, mesh.TriangleCount);
    }

    [Fact]
    public void Unsupported_shape_fails_and_leaves_the_mesh_unchanged()
    {
        // The points lie on one line, giving a lone triangle without area whose edges each have a
        // single face.
        var mesh = MeshOf([V(0, 0), V(1, 0), V(2, 0)], 0, 1, 2);
        var version = mesh.Version;
        var e = Assert.Throws<InvalidOperationException>(() => MeshColliderTools.Simplify(mesh));
        Assert.Equal("Collapsing an edge with only 1 face into another. This is not supported.", e.Message);
        Assert.Equal([0, 1, 2], mesh.Indices);
        // An unchanged version shows that the failure came before anything was written back to the
        // mesh.
        Assert.Equal(version, mesh.Version);
    }

    [Fact]
    public void Weld_merges_coincident_vertices_of_one_bucket()
    {
        // Vertices 3 and 4 repeat 1 and 2, and 5 lies 0.05 from 6 but stays separate. After the
        // merge old 5 and 6 become 3 and 4, so 0, 4, 6 turns into 0, 2, 4 and 0, 3, 5 into 0, 1,
        // 3.
        var mesh = MeshOf([V(0, 0), V(1, 0), V(1, 1), V(1, 0), V(1, 1), V(0.05f, 1.0f), V(0, 1)], 0, 1, 2, 0, 4, 6, 0, 3, 5);
        // One normal for each old vertex would no longer match the five left, so Weld has to empty
        // the array.
        mesh.Normals = new Vector3[7];
        MeshColliderTools.Weld(mesh, 123f, 10f);
        Assert.Equal([V(0, 0), V(1, 0), V(1, 1), V(0.05f, 1.0f), V(0, 1)], mesh.Vertices);
        Assert.Equal([0, 1, 2, 0, 2, 4, 0, 1, 3], mesh.Indices);
        Assert.Empty(mesh.Normals);
    }

    [Fact]
    public void Weld_searches_only_the_vertex_own_bucket()
    {
        // 1.38 and 1.39 are closer than the weld distance but straddle a cell edge of a 1-unit grid
        // whose origin lies 0.111111 below the smallest x (0.5): cells start at 0.388889, 1.388889, ...
        var mesh = MeshOf([V(1.38f, 0), V(1.39f, 0), V(0.5f, 0.5f)], 0, 1, 2);
        MeshColliderTools.Weld(mesh, 0f, 1f);
        Assert.Equal(3, mesh.Vertices.Length);
    }

    /// <summary>
    /// Values go to the nearest multiple of delta, and ties go to the even one: 0.25 / 0.5 = 0.5
    /// becomes 0, while 0.75 / 0.5 = 1.5 becomes 2 and so 1.0. The tiny delta leaves its input as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.74f, 0.5f)]
    [InlineData(0.5f, 0.76f, 1.0f)]
    [InlineData(0.5f, 0.25f, 0.0f)]
    [InlineData(0.5f, 0.75f, 1.0f)]
    [InlineData(0.5f, -0.76f, -1.0f)]
    [InlineData(0.000001f, 0.74f, 0.74f)]
    public void Snap_to_grid(float delta, float input, float expected)
    {
        var mesh = MeshOf([new Vector3(input, input, input)]);
        MeshColliderTools.SnapToGrid(mesh, delta);
        Assert.Equal(new Vector3(expected), mesh.Vertices[0]);
    }

    [Fact]
    public void Subdivided_box_comes_back_to_its_corners_and_stays_closed()
    {
        // Starts from 56 vertices and 108 triangles, 18 on each face.
        var mesh = SubdividedCube(3);
        MeshColliderTools.Simplify(mesh);
        Assert.Equal(8, mesh.Vertices.Length);
        Assert.Equal(12, mesh.TriangleCount);
        Assert.All(mesh.Vertices, v => Assert.True(MathF.Abs(v.X) == 1 && MathF.Abs(v.Y) == 1 && MathF.Abs(v.Z) == 1));
        // Closed: every edge is used by exactly two triangles, once in each direction.
        var directed = new HashSet<(int, int)>();
        // Add returns false if two triangles run along an edge in the same direction, which would
        // mean mixed winding. The % 3 joins the last corner back to the first.
        for (var t = 0; t < mesh.TriangleCount; t++)
            for (var k = 0; k < 3; k++)
                Assert.True(directed.Add((mesh.Indices[3 * t + k], mesh.Indices[3 * t + (k + 1) % 3])));
        Assert.All(directed, e => Assert.Contains((e.Item2, e.Item1), directed));
    }

    // A cube from -1 to 1 with each face split into n x n quads, vertices shared along the seams, wound outward.
    private static Mesh SubdividedCube(int n)
    {
        var vertices = new List<Vector3>();
        var index = new Dictionary<(int, int, int), int>();
        var tris = new List<int>();
        // Returns the index of the vertex at p, adding it on first use. Rounding p * n to whole
        // numbers lets faces that meet at a seam find the same vertex despite float error; for n =
        // 3 the keys are -3, -1, 1 and 3.
        int At(Vector3 p)
        {
            var key = ((int)MathF.Round(p.X * n), (int)MathF.Round(p.Y * n), (int)MathF.Round(p.Z * n));
            if (!index.TryGetValue(key, out var i))
            {
                i = vertices.Count;
                index[key] = i;
                vertices.Add(p);
            }
            return i;
        }
        foreach (var normal in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // u is an axis at right angles to the normal and w is at right angles to both, so the
            // two span the face.
            var u = MathF.Abs(normal.X) > 0 ? Vector3.UnitY : Vector3.UnitX;
            var w = Vector3.Cross(normal, u);
            for (var i = 0; i < n; i++)
                for (var j = 0; j < n; j++)
                {
                    // Maps steps 0 to n onto -1 to 1; with n = 3, step 1 lies at 2/3 - 1 = -1/3.
                    Vector3 P(int a, int b) => normal + u * (2f * a / n - 1) + w * (2f * b / n - 1);
                    int a0 = At(P(i, j)), a1 = At(P(i + 1, j)), a2 = At(P(i + 1, j + 1)), a3 = At(P(i, j + 1));
                    // Clockwise seen from outside, as the mesh type expects.
                    tris.AddRange([a0, a2, a1, a0, a3, a2]);
                }
        }
        return MeshOf(vertices.ToArray(), tris.ToArray());
    }
}
