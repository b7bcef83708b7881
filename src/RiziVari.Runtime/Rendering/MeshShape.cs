using System.Globalization;
using System.Numerics;
using System.Text;

namespace RiziVari.Runtime.Rendering;

/// <summary>
/// A procedural mesh as content describes it; one description feeds drawing and collision.
/// Fields a kind does not use are ignored.
/// </summary>
public sealed class MeshShape
{
    public MeshShapeKind Kind;
    /// <summary>Box, wedge: size; plane: x and z size.</summary>
    public Vector3 Size = Vector3.One;
    public Vector3 Center;
    public float Radius = 0.5f;
    /// <summary>Tube: inner radius.</summary>
    public float InnerRadius = 0.4f;
    public float Height = 1;
    public int Segments = 24;
    /// <summary>Sphere rings, capsule hemisphere rings, plane cells along z.</summary>
    public int Rings = 12;
    /// <summary>Plane cells along x.</summary>
    public int Cells = 1;
    public Vector3[] Path = [];
    public Vector2[] Section = [];
    public bool ClosedSection = true;
    public bool Smooth = true;
    public bool CapEnds;
    public Vector3[] Vertices = [];
    public int[] Indices = [];

    public Mesh Build() => Kind switch
    {
        MeshShapeKind.Box => MeshBuilder.Box(Size, Center),
        MeshShapeKind.Sphere => MeshBuilder.Sphere(Radius, Segments, Rings, Center),
        MeshShapeKind.Cylinder => MeshBuilder.Cylinder(Radius, Height, Segments, true, Center),
        MeshShapeKind.Capsule => MeshBuilder.Capsule(Radius, Height, Segments, Math.Max(1, Rings / 2), Center),
        MeshShapeKind.Wedge => MeshBuilder.Wedge(Size, Center),
        MeshShapeKind.Plane => MeshBuilder.Plane(Size.X, Size.Z, Cells, Rings, Center),
        MeshShapeKind.Tube => MeshBuilder.Tube(Radius, InnerRadius, Height, Segments, Center),
        MeshShapeKind.Extrusion => MeshBuilder.Extrude(Path, Section.Length > 0 ? Section : MeshBuilder.Circle(Radius, Segments), ClosedSection, Smooth, CapEnds),
        MeshShapeKind.Lists => MeshBuilder.FromLists(Vertices, Indices),
        _ => new Mesh(),
    };

    /// <summary>Equal descriptions give equal keys, so they can share one built mesh.</summary>
    public string CacheKey()
    {
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        sb.Append(c, $"{Kind}|{Size}|{Center}|{Radius:R}|{InnerRadius:R}|{Height:R}|{Segments}|{Rings}|{Cells}|{ClosedSection}|{Smooth}|{CapEnds}|");
        foreach (var p in Path) sb.Append(c, $"{p.X:R},{p.Y:R},{p.Z:R};");
        sb.Append('|');
        foreach (var p in Section) sb.Append(c, $"{p.X:R},{p.Y:R};");
        sb.Append('|');
        foreach (var p in Vertices) sb.Append(c, $"{p.X:R},{p.Y:R},{p.Z:R};");
        sb.Append('|');
        foreach (var i in Indices) sb.Append(c, $"{i},");
        return sb.ToString();
    }
}
