/*
 * Checks the geometry that MeshBuilder produces: winding, normals, closed surfaces, sizes and
 * refused input, along with the bounds and copies of Mesh. Make turns a shape name into a mesh
 * with fixed dimensions, and the theories run general checks over those names. The remaining tests
 * compare one shape with numbers worked out from its dimensions. In this winding the cross product
 * of a triangle's edges a to b and a to c points out of its front, which the facing checks rely
 * on.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// The path bends twice and climbs on its middle run, so the extrusions are tried on joints
    /// that turn in more than one plane.
    /// </summary>
    private static readonly Vector3[] ZigZag = [new(0, 0, 0), new(0, 0, 4), new(3, 1, 6), new(6, 1, 6)];

    /// <summary>
    /// The plane and the flat extrusion are left out because they have open borders, where an edge
    /// has no neighbour.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new() { "box", "sphere", "cylinder", "capsule", "wedge", "tube", "extrusion-capped" };

    /// <summary>
    /// Several tests below expect numbers that follow from these dimensions, such as the box's
    /// bounds, the wedge's top edge and the tube's inner radius of 0.8. Change them together.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 3), new Vector3(1, 2, 3)),
        "sphere" => MeshBuilder.Sphere(0.5f, 20, 12),
        "cylinder" => MeshBuilder.Cylinder(1, 2, 16),
        "capsule" => MeshBuilder.Capsule(0.5f, 3, 16, 6),
        "wedge" => MeshBuilder.Wedge(new Vector3(2, 1, 4)),
        "tube" => MeshBuilder.Tube(1, 0.8f, 2, 16),
        "plane" => MeshBuilder.Plane(4, 2, 4, 2),
        "extrusion-capped" => MeshBuilder.Extrude(ZigZag, MeshBuilder.Circle(0.5f, 12), capEnds: true),
        "extrusion-flat" => MeshBuilder.Extrude(ZigZag, [new(-1, 0), new(-1, 1), new(1, 1), new(1, 0)], closedSection: false, smooth: false),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("capsule")]
    [InlineData("wedge")]
    [InlineData("tube")]
    [InlineData("plane")]
    [InlineData("extrusion-capped")]
    [InlineData("extrusion-flat")]
    public void Every_triangle_is_wound_to_face_its_vertex_normals(string shape)
    {
        var m = Make(shape);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Uvs.Length);
        Assert.True(m.TriangleCount > 0);
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            // For (0,0,0), (0,0,1), (1,0,0) this gives (0,1,0), a face seen from above. A length
            // of zero means that the corners lie on one line or coincide.
            var cross = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            Assert.True(cross.Length() > 0, $"degenerate triangle {t / 3}");
            // The sum of the three corner normals stands for the face, so smooth shapes pass
            // although no single normal matches the flat face.
            Assert.True(Vector3.Dot(cross, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0, $"triangle {t / 3} faces away from its normals");
        }
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_are_watertight_with_consistent_winding(string shape)
    {
        // Every edge, matched by position, is used once in each direction: no holes, no flipped triangle.
        var m = Make(shape);
        var edges = new Dictionary<(Vector3, Vector3), int>();
        // Faces and seams can repeat a corner with another normal or uv. Rounding the position to
        // 4 decimals brings such duplicates, and small rounding differences, under one key.
        static Vector3 Key(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
        for (var t = 0; t < m.Indices.Length; t += 3)
            for (var k = 0; k < 3; k++)
            {
                // The modulo closes the triangle, giving the edges 0 to 1, 1 to 2 and 2 to 0.
                var e = (Key(m.Vertices[m.Indices[t + k]]), Key(m.Vertices[m.Indices[t + (k + 1) % 3]]));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        foreach (var ((from, to), count) in edges)
        {
            // A count of 2 would mean that two triangles run along the edge in the same direction,
            // so one of them is flipped or doubled.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"edge {from} -> {to} has no neighbour");
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("capsule")]
    [InlineData("wedge")]
    public void Convex_shapes_have_normals_pointing_away_from_their_centre(string shape)
    {
        var m = Make(shape);
        // The mean of the vertices lies strictly inside a convex shape.
        var centre = m.Vertices.Aggregate(Vector3.Zero, (acc, v) => acc + v) / m.Vertices.Length;
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var faceCentre = (m.Vertices[a] + m.Vertices[b] + m.Vertices[c]) / 3;
            // This uses positions alone, so it also catches a shape whose winding and normals
            // agree with each other but both point inwards.
            var cross = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            Assert.True(Vector3.Dot(cross, faceCentre - centre) > 0, $"triangle {t / 3} of {shape} faces inwards");
        }
    }

    [Fact]
    public void Box_has_a_quad_per_face_and_the_requested_size_and_centre()
    {
        var m = Make("box");
        // Six faces with four corners each make 24 vertices, unshared so that each face keeps its
        // own normals, and two triangles per face make 12.
        Assert.Equal(24, m.Vertices.Length);
        Assert.Equal(12, m.TriangleCount);
        var (min, max) = m.LocalBounds();
        // The centre (1, 2, 3) minus half the size, (1, 0.5, 1.5); the maximum adds the same half.
        Assert.Equal(new Vector3(0, 1.5f, 1.5f), min);
        Assert.Equal(new Vector3(2, 2.5f, 4.5f), max);
    }

    [Fact]
    public void Wedge_rises_towards_plus_z()
    {
        var m = Make("wedge");
        // The wedge is 1 high and centred, so its top lies at y = 0.5; 0.49 leaves room for
        // rounding.
        var top = m.Vertices.Where(v => v.Y > 0.49f).ToArray();
        Assert.NotEmpty(top);
        Assert.All(top, v => Assert.Equal(2, v.Z, 4));
        // A slope that rises towards +z has a normal that leans up and back towards -z.
        Assert.Contains(m.Normals, n => n.Y > 0.1f && n.Z < -0.1f);
    }

    [Fact]
    public void Tube_inner_wall_faces_the_axis()
    {
        var m = Make("tube");
        for (var i = 0; i < m.Vertices.Length; i++)
        {
            var v = m.Vertices[i];
            var radial = new Vector2(v.X, v.Z).Length();
            // The end rings also have vertices at radius 0.8, but those face up or down; the limit
            // on the normal's y leaves them out.
            if (MathF.Abs(radial - 0.8f) < 1e-4f && MathF.Abs(m.Normals[i].Y) < 0.5f)
                Assert.True(Vector3.Dot(m.Normals[i], new Vector3(v.X, 0, v.Z)) < 0);
        }
    }

    [Fact]
    public void Extrusion_follows_the_path_and_section_size()
    {
        var m = MeshBuilder.Extrude([new(0, 0, 0), new(0, 0, 10)], MeshBuilder.Circle(1, 8));
        var (min, max) = m.LocalBounds();
        Assert.Equal(0, min.Z, 4);
        Assert.Equal(10, max.Z, 4);
        // Four of the circle's eight points lie on the axes, so the bounds reach the full radius
        // of 1.
        Assert.Equal(1, max.X, 3);
        Assert.Equal(-1, min.Y, 3);
        // Section x is the path's right: a path along +z puts section x on world +x.
        var flat = MeshBuilder.Extrude([new(0, 0, 0), new(0, 0, 1)], [new(0, 0), new(2, 0)], closedSection: false);
        Assert.Equal(2, flat.LocalBounds().Max.X, 4);
        Assert.All(flat.Normals, n => Assert.True(n.Y < -0.99f));
    }

    [Fact]
    public void Extruded_walls_keep_their_thickness_round_a_corner()
    {
        // An L-shaped wall 2 wide: at the corner the section is mitred along the diagonal.
        var m = MeshBuilder.Extrude([new(0, 0, 0), new(0, 0, 5), new(5, 0, 5)], [new(-1, 0), new(-1, 1), new(1, 1), new(1, 0)], closedSection: false, smooth: false);
        var corner = new Vector3(0, 0, 5);
        // The path's ends are 5 away from the corner, so a distance under 2 picks the joint's
        // vertices, and the height test keeps just the bottom ones.
        var atCorner = m.Vertices.Where(v => MathF.Abs(v.Y) < 1e-4f && Vector3.Distance(v, corner) < 2f).ToArray();
        Assert.NotEmpty(atCorner);
        // The wall reaches 1 to either side, and the joint's diagonal is 45 degrees off that, so
        // the distance is 1 / cos 45° = √2.
        Assert.All(atCorner, v => Assert.Equal(MathF.Sqrt(2), Vector3.Distance(v, corner), 3));
        // Straight runs keep the plain width.
        Assert.Contains(m.Vertices, v => Vector3.Distance(v, new Vector3(1, 0, 0)) < 1e-4f);
    }

    [Fact]
    public void From_lists_computes_normals_from_the_given_winding_and_rejects_bad_indices()
    {
        // One triangle wound for an upward face.
        var m = MeshBuilder.FromLists([new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)], [0, 1, 2]);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // With one vertex the only valid index is 0. The next line's two indices do not make up a
        // whole triangle.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.FromLists([Vector3.Zero], [0, 0, 1]));
        Assert.Throws<ArgumentException>(() => MeshBuilder.FromLists([Vector3.Zero], [0, 0]));
    }

    [Fact]
    public void Bounds_follow_edits_that_are_marked_and_replaced_vertex_arrays()
    {
        var m = MeshBuilder.Box(Vector3.One);
        Assert.Equal(0.5f, m.LocalBounds().Max.X);
        m.Vertices[0] = new Vector3(3, 0, 0);
        // A write into the array leaves the array object the same, so the mesh has to be told;
        // assigning a new array below needs no such call.
        m.MarkChanged();
        Assert.Equal(3, m.LocalBounds().Max.X);
        m.Vertices = [new Vector3(-7, 0, 0)];
        Assert.Equal(-7, m.LocalBounds().Max.X);
        var copy = m.Copy();
        // The copy has its own vertex array, so this write must not reach the mesh it came from.
        copy.Vertices[0] = Vector3.Zero;
        Assert.Equal(-7, m.Vertices[0].X);
    }

    [Fact]
    public void Invalid_tube_radii_are_refused()
    {
        // Equal outer and inner radii leave no wall, and a path of one point, below, has no
        // direction to extrude along.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Tube(1, 1, 1));
        Assert.Throws<ArgumentException>(() => MeshBuilder.Extrude([Vector3.Zero], MeshBuilder.Circle(1)));
    }
}
