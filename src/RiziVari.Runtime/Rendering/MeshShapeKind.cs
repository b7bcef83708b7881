/*
 * Picks the mesh MeshShape.Build makes; None yields an empty one.
 */
namespace RiziVari.Runtime.Rendering;

public enum MeshShapeKind
{
    None = 0,
    Box = 1,
    Sphere = 2,
    Cylinder = 3,
    Capsule = 4,
    Wedge = 5,
    Plane = 6,
    Tube = 7,
    Extrusion = 8,
    Lists = 9,
}
