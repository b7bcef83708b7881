using System.Numerics;

namespace RiziVari.Runtime.Rendering;

/// <summary>
/// Procedural meshes for drawing and collision alike. Every triangle is wound so that
/// cross(b - a, c - a) points along its outward normal (clockwise seen from the front in our frame).
/// </summary>
public static class MeshBuilder
{
    /// <summary>Box centred on center, 24 vertices so each face has its own normal.</summary>
    public static Mesh Box(Vector3 size, Vector3 center = default)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = center + n * Vector3.Dot(h, Abs(n));
            var du = u * Vector3.Dot(h, Abs(u));
            var dv = v * Vector3.Dot(h, Abs(v));
            b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n,
                new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        }
        return b.Build("Box");
    }

    /// <summary>UV sphere; v runs from 0 at the bottom pole to 1 at the top.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, Vector3 center = default)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder();
        for (var r = 0; r <= rings; r++)
        {
            var v = (float)r / rings;
            var phi = MathF.PI * (v - 0.5f);
            for (var s = 0; s <= segments; s++)
            {
                var u = (float)s / segments;
                var theta = u * MathF.Tau;
                var n = new Vector3(MathF.Cos(phi) * MathF.Cos(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(theta));
                b.Vertex(center + n * radius, n, new Vector2(u, v));
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                int i0 = r * row + s, i1 = i0 + 1, i2 = i0 + row + 1, i3 = i0 + row;
                if (r > 0) b.OrientedTriangle(i0, i1, i2);
                if (r < rings - 1) b.OrientedTriangle(i0, i2, i3);
            }
        return b.Build("Sphere");
    }

    /// <summary>Cylinder along y, centred on center.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, bool caps = true, Vector3 center = default)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        var hh = height * 0.5f;
        for (var s = 0; s <= segments; s++)
        {
            var u = (float)s / segments;
            var n = Radial(u);
            b.Vertex(center + n * radius - Vector3.UnitY * hh, n, new Vector2(u, 0));
            b.Vertex(center + n * radius + Vector3.UnitY * hh, n, new Vector2(u, 1));
        }
        for (var s = 0; s < segments; s++)
        {
            var i = s * 2;
            b.OrientedTriangle(i, i + 1, i + 3);
            b.OrientedTriangle(i, i + 3, i + 2);
        }
        if (caps)
        {
            b.Disc(center + Vector3.UnitY * hh, Vector3.UnitY, radius, 0, segments);
            b.Disc(center - Vector3.UnitY * hh, -Vector3.UnitY, radius, 0, segments);
        }
        return b.Build("Cylinder");
    }

    /// <summary>Capsule along y; height is the whole length including both half-spheres.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int hemisphereRings = 8, Vector3 center = default)
    {
        segments = Math.Max(3, segments);
        hemisphereRings = Math.Max(1, hemisphereRings);
        var half = MathF.Max(0, height * 0.5f - radius);
        var b = new Builder();
        // Rings from the bottom pole to the top pole; the two equators are repeated to make the straight part.
        var rings = new List<(float phi, float offset)>();
        for (var r = 0; r <= hemisphereRings; r++) rings.Add((-MathF.PI / 2 + MathF.PI / 2 * r / hemisphereRings, -half));
        for (var r = 0; r <= hemisphereRings; r++) rings.Add((MathF.PI / 2 * r / hemisphereRings, half));
        var total = height > 0 ? height : 1;
        foreach (var (phi, offset) in rings)
            for (var s = 0; s <= segments; s++)
            {
                var u = (float)s / segments;
                var theta = u * MathF.Tau;
                var n = new Vector3(MathF.Cos(phi) * MathF.Cos(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(theta));
                var p = n * radius + Vector3.UnitY * offset;
                b.Vertex(center + p, n, new Vector2(u, p.Y / total + 0.5f));
            }
        var row = segments + 1;
        for (var r = 0; r < rings.Count - 1; r++)
            for (var s = 0; s < segments; s++)
            {
                int i0 = r * row + s, i1 = i0 + 1, i2 = i0 + row + 1, i3 = i0 + row;
                if (r > 0) b.OrientedTriangle(i0, i1, i2);
                if (r < rings.Count - 2) b.OrientedTriangle(i0, i2, i3);
            }
        return b.Build("Capsule");
    }

    /// <summary>
    /// Ramp in the box of the given size centred on center: the bottom is flat and the top slopes
    /// up from the -z edge (height 0) to the +z edge (full height), where a vertical back face closes it.
    /// </summary>
    public static Mesh Wedge(Vector3 size, Vector3 center = default)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // Corners: front edge low (z = -1), back edge high (z = +1).
        Vector3 fl = P(-1, -1, -1), fr = P(1, -1, -1), bl = P(-1, -1, 1), br = P(1, -1, 1), tl = P(-1, 1, 1), tr = P(1, 1, 1);
        b.Quad(fl, fr, br, bl, -Vector3.UnitY);
        b.Quad(bl, br, tr, tl, Vector3.UnitZ);
        var slope = Vector3.Normalize(Vector3.Cross(tr - fl, fr - fl));
        if (slope.Y < 0) slope = -slope;
        b.Quad(fl, fr, tr, tl, slope);
        b.Triangle(fl, bl, tl, -Vector3.UnitX);
        b.Triangle(fr, br, tr, Vector3.UnitX);
        return b.Build("Wedge");
    }

    /// <summary>Flat grid in the xz plane facing +y, centred on center, with the given number of cells per side.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, Vector3 center = default)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new Builder();
        for (var z = 0; z <= cellsZ; z++)
            for (var x = 0; x <= cellsX; x++)
            {
                var u = (float)x / cellsX;
                var v = (float)z / cellsZ;
                b.Vertex(center + new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        var row = cellsX + 1;
        for (var z = 0; z < cellsZ; z++)
            for (var x = 0; x < cellsX; x++)
            {
                int i0 = z * row + x, i1 = i0 + 1, i2 = i0 + row + 1, i3 = i0 + row;
                b.OrientedTriangle(i0, i1, i2);
                b.OrientedTriangle(i0, i2, i3);
            }
        return b.Build("Plane");
    }

    /// <summary>
    /// Hollow pipe along y: outer wall facing out, inner wall facing in (a ball inside rolls on it),
    /// and flat rings closing both ends.
    /// </summary>
    public static Mesh Tube(float outerRadius, float innerRadius, float height, int segments = 24, Vector3 center = default)
    {
        if (innerRadius < 0 || innerRadius >= outerRadius) throw new ArgumentOutOfRangeException(nameof(innerRadius), innerRadius, "inner radius must lie in 0..outer radius");
        segments = Math.Max(3, segments);
        var b = new Builder();
        var hh = height * 0.5f;
        foreach (var (radius, sign) in new[] { (outerRadius, 1f), (innerRadius, -1f) })
        {
            var start = b.Count;
            for (var s = 0; s <= segments; s++)
            {
                var u = (float)s / segments;
                var n = Radial(u);
                b.Vertex(center + n * radius - Vector3.UnitY * hh, n * sign, new Vector2(u, 0));
                b.Vertex(center + n * radius + Vector3.UnitY * hh, n * sign, new Vector2(u, 1));
            }
            for (var s = 0; s < segments; s++)
            {
                var i = start + s * 2;
                b.OrientedTriangle(i, i + 1, i + 3);
                b.OrientedTriangle(i, i + 3, i + 2);
            }
        }
        b.Disc(center + Vector3.UnitY * hh, Vector3.UnitY, outerRadius, innerRadius, segments);
        b.Disc(center - Vector3.UnitY * hh, -Vector3.UnitY, outerRadius, innerRadius, segments);
        return b.Build("Tube");
    }

    /// <summary>Points of a circle for <see cref="Extrude"/>, counter-clockwise in the section plane.</summary>
    public static Vector2[] Circle(float radius, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var pts = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return pts;
    }

    /// <summary>
    /// Sweeps a cross-section along a polyline. The section's x axis is the path's right, its y axis
    /// the path's up (as close to <paramref name="up"/> as the path allows). A closed section has its
    /// outside facing out whatever its winding; an open section faces the side to the right of its
    /// point order (a section drawn left to right faces up). Smooth sections share normals between
    /// neighbouring edges; flat ones get a crisp edge at every section point.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector3> path, IReadOnlyList<Vector2> section, bool closedSection = true,
        bool smooth = true, bool capEnds = false, Vector3? up = null)
    {
        if (path.Count < 2) throw new ArgumentException("a path needs at least two points", nameof(path));
        if (section.Count < 2) throw new ArgumentException("a section needs at least two points", nameof(section));
        var upAxis = up ?? Vector3.UnitY;
        var pts = section.ToArray();
        if (closedSection && SignedArea(pts) < 0) Array.Reverse(pts);
        var edgeCount = closedSection ? pts.Length : pts.Length - 1;
        var edgeNormals = new Vector2[edgeCount];
        for (var e = 0; e < edgeCount; e++)
        {
            var d = pts[(e + 1) % pts.Length] - pts[e];
            edgeNormals[e] = d.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(d.Y, -d.X)) : Vector2.Zero;
        }

        // Path frames: forward along the bisector of the neighbouring segments, right from up x forward.
        // At a bend the section is widened (mitred) so walls keep their thickness round corners.
        var frames = new (Vector3 pos, Vector3 right, Vector3 up, float widenX, float widenY)[path.Count];
        var lastRight = Vector3.UnitX;
        (Vector3 right, Vector3 up) Frame(Vector3 fwd)
        {
            var right = Vector3.Cross(upAxis, fwd);
            right = right.LengthSquared() > 1e-10f ? Vector3.Normalize(right) : lastRight;
            return (right, Vector3.Normalize(Vector3.Cross(fwd, right)));
        }
        for (var i = 0; i < path.Count; i++)
        {
            var back = i > 0 ? path[i] - path[i - 1] : Vector3.Zero;
            var ahead = i < path.Count - 1 ? path[i + 1] - path[i] : Vector3.Zero;
            back = back.LengthSquared() > 1e-12f ? Vector3.Normalize(back) : Vector3.Zero;
            ahead = ahead.LengthSquared() > 1e-12f ? Vector3.Normalize(ahead) : Vector3.Zero;
            var fwd = back + ahead;
            fwd = fwd.LengthSquared() > 1e-12f ? Vector3.Normalize(fwd) : (ahead != Vector3.Zero ? ahead : back != Vector3.Zero ? back : Vector3.UnitZ);
            var (right, frameUp) = Frame(fwd);
            lastRight = right;
            float widenX = 1, widenY = 1;
            if (back != Vector3.Zero && ahead != Vector3.Zero)
            {
                var (segRight, segUp) = Frame(back);
                widenX = 1 / MathF.Max(MathF.Abs(Vector3.Dot(right, segRight)), 0.25f);
                widenY = 1 / MathF.Max(MathF.Abs(Vector3.Dot(frameUp, segUp)), 0.25f);
            }
            frames[i] = (path[i], right, frameUp, widenX, widenY);
        }
        var length = new float[path.Count];
        for (var i = 1; i < path.Count; i++) length[i] = length[i - 1] + Vector3.Distance(path[i], path[i - 1]);
        var total = length[^1] > 0 ? length[^1] : 1;

        var b = new Builder();
        // Each section edge gets its own vertex pair when flat, so every face keeps its normal.
        var ring = new List<(Vector2 p, Vector2 n, float u)>();
        if (smooth)
        {
            for (var k = 0; k < pts.Length; k++)
            {
                Vector2 n;
                if (closedSection) n = edgeNormals[(k - 1 + edgeCount) % edgeCount] + edgeNormals[k % edgeCount];
                else n = (k > 0 ? edgeNormals[k - 1] : Vector2.Zero) + (k < edgeCount ? edgeNormals[k] : Vector2.Zero);
                ring.Add((pts[k], n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.UnitY, (float)k / edgeCount));
            }
            if (closedSection) ring.Add((pts[0], ring[0].n, 1));
        }
        else
        {
            for (var e = 0; e < edgeCount; e++)
            {
                ring.Add((pts[e], edgeNormals[e], (float)e / edgeCount));
                ring.Add((pts[(e + 1) % pts.Length], edgeNormals[e], (float)(e + 1) / edgeCount));
            }
        }
        for (var i = 0; i < path.Count; i++)
        {
            var f = frames[i];
            foreach (var (p, n, u) in ring)
                b.Vertex(f.pos + f.right * (p.X * f.widenX) + f.up * (p.Y * f.widenY), Vector3.Normalize(f.right * n.X + f.up * n.Y), new Vector2(u, length[i] / total));
        }
        var stride = ring.Count;
        for (var i = 0; i < path.Count - 1; i++)
        {
            var step = smooth ? 1 : 2;
            for (var k = 0; k + 1 < stride; k += step)
            {
                int a = i * stride + k, c = a + 1, d = a + stride, e = d + 1;
                b.OrientedTriangle(a, c, e);
                b.OrientedTriangle(a, e, d);
            }
        }
        if (capEnds && closedSection)
        {
            foreach (var (idx, sign) in new[] { (0, -1f), (path.Count - 1, 1f) })
            {
                var f = frames[idx];
                var fwd = Vector3.Cross(f.right, f.up) * sign;
                var start = b.Count;
                foreach (var p in pts) b.Vertex(f.pos + f.right * p.X + f.up * p.Y, fwd, new Vector2(p.X, p.Y));
                for (var k = 1; k + 1 < pts.Length; k++) b.OrientedTriangle(start, start + k, start + k + 1);
            }
        }
        return b.Build("Extrusion");
    }

    /// <summary>
    /// A mesh from raw lists. Missing normals are computed from the triangles; the given winding is
    /// kept, so the caller's triangles must follow <see cref="Mesh"/>'s convention.
    /// </summary>
    public static Mesh FromLists(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, IReadOnlyList<Vector3>? normals = null,
        IReadOnlyList<Vector2>? uvs = null, IReadOnlyList<Vector4>? colors = null)
    {
        if (indices.Count % 3 != 0) throw new ArgumentException("index count must be a multiple of 3", nameof(indices));
        foreach (var i in indices)
            if (i < 0 || i >= vertices.Count) throw new ArgumentOutOfRangeException(nameof(indices), i, "index outside the vertex list");
        if (normals is not null && normals.Count != vertices.Count) throw new ArgumentException("one normal per vertex", nameof(normals));
        if (uvs is not null && uvs.Count != vertices.Count) throw new ArgumentException("one uv per vertex", nameof(uvs));
        if (colors is not null && colors.Count != vertices.Count) throw new ArgumentException("one colour per vertex", nameof(colors));
        var mesh = new Mesh
        {
            Name = "Mesh",
            Vertices = vertices.ToArray(),
            Indices = indices.ToArray(),
            Uvs = uvs?.ToArray() ?? new Vector2[vertices.Count],
            Colors = colors?.ToArray() ?? [],
        };
        if (normals is not null) mesh.Normals = normals.ToArray();
        else mesh.RecalculateNormals();
        return mesh;
    }

    private static Vector3 Radial(float u) => new(MathF.Cos(u * MathF.Tau), 0, MathF.Sin(u * MathF.Tau));

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    private static float SignedArea(Vector2[] pts)
    {
        var a = 0f;
        for (var i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Accumulates vertices and triangles, turning each triangle to face its vertices' normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();

        public int Count => positions.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>Adds the triangle, swapping two corners when needed so its winding matches its normals. Skips degenerate ones.</summary>
        public void OrientedTriangle(int a, int b, int c)
        {
            var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (cross.LengthSquared() < 1e-14f) return;
            var n = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(cross, n) < 0) (b, c) = (c, b);
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
        {
            var i = Vertex(a, n, new Vector2(0, 0));
            Vertex(b, n, new Vector2(1, 0));
            Vertex(c, n, new Vector2(1, 1));
            OrientedTriangle(i, i + 1, i + 2);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n) =>
            Quad(a, b, c, d, n, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            var i = Vertex(a, n, ua);
            Vertex(b, n, ub);
            Vertex(c, n, uc);
            Vertex(d, n, ud);
            OrientedTriangle(i, i + 1, i + 2);
            OrientedTriangle(i, i + 2, i + 3);
        }

        /// <summary>A flat disc (or ring when inner > 0) facing n.</summary>
        public void Disc(Vector3 center, Vector3 n, float outer, float inner, int segments)
        {
            var start = Count;
            for (var s = 0; s <= segments; s++)
            {
                var u = (float)s / segments;
                var r = Radial(u);
                Vertex(center + r * outer, n, new Vector2(0.5f + r.X * 0.5f, 0.5f + r.Z * 0.5f));
                if (inner > 0) Vertex(center + r * inner, n, new Vector2(0.5f + r.X * 0.5f * inner / outer, 0.5f + r.Z * 0.5f * inner / outer));
            }
            if (inner > 0)
            {
                for (var s = 0; s < segments; s++)
                {
                    var i = start + s * 2;
                    OrientedTriangle(i, i + 2, i + 3);
                    OrientedTriangle(i, i + 3, i + 1);
                }
            }
            else
            {
                var c = Vertex(center, n, new Vector2(0.5f, 0.5f));
                for (var s = 0; s < segments; s++) OrientedTriangle(c, start + s, start + s + 1);
            }
        }

        public Mesh Build(string name) => new()
        {
            Name = name,
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Indices = indices.ToArray(),
        };
    }
}
