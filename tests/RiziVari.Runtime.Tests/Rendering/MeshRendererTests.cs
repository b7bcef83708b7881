/*
 * Checks that MeshRenderer.DrawnMesh gives the current mesh of the MeshSource on the same object,
 * with no frame in between except where a destruction waits for one. The theory reads the mesh
 * once, applies one named change and reads it again, so a remembered answer that has gone stale
 * would show. The other test adds the parts in an unusual order and checks a copied object.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Rendering;

/// <summary>The mesh a renderer draws follows its object's mesh source through every change, the first time it is asked after it.</summary>
public class MeshRendererTests : RuntimeTest
{
    /// <summary>
    /// Each name must have a case in the switch below; an unknown one throws there.
    /// </summary>
    public static TheoryData<string> Changes() => new()
    {
        "mesh set", "own copy taken", "own mesh set", "mesh cleared", "source destroyed", "source destroyed at the frame's end",
        "source replaced", "object destroyed",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_drawn_mesh_follows_the_source(string change)
    {
        var o = new SceneObject("box");
        var source = o.AddComponent<MeshSource>();
        var first = MeshBuilder.Box(Vector3.One);
        source.SharedMesh = first;
        var r = o.AddComponent<MeshRenderer>();
        // Asked once before, as the drawer does every frame.
        Assert.Same(first, r.DrawnMesh);

        Mesh? expected;
        switch (change)
        {
            case "mesh set":
                expected = source.SharedMesh = MeshBuilder.Box(Vector3.One * 2);
                break;
            case "own copy taken":
                // Reading Mesh is itself the change: it gives the source a mesh of its own, and
                // the renderer must turn to that one.
                expected = source.Mesh;
                Assert.NotSame(first, expected);
                break;
            case "own mesh set":
                expected = source.Mesh = MeshBuilder.Box(Vector3.One * 3);
                break;
            case "mesh cleared":
                source.SharedMesh = null;
                expected = null;
                break;
            case "source destroyed":
                SceneObject.DestroyImmediate(source);
                expected = null;
                break;
            case "source destroyed at the frame's end":
                SceneObject.Destroy(source);
                // Destroy takes effect at the end of the frame, so one tick is run, with no time
                // passing.
                Engine.Tick(0);
                expected = null;
                break;
            case "source replaced":
                SceneObject.DestroyImmediate(source);
                expected = MeshBuilder.Box(Vector3.One * 4);
                o.AddComponent<MeshSource>().SharedMesh = expected;
                break;
            case "object destroyed":
                // The renderer goes along with its object, yet the reference can still be asked
                // and must answer null.
                SceneObject.DestroyImmediate(o);
                expected = null;
                break;
            default:
                throw new ArgumentException(change);
        }
        Assert.Same(expected, r.DrawnMesh);
    }

    [Fact]
    public void A_source_that_gets_a_mesh_later_or_a_shape_is_drawn_from_then_and_a_copy_draws_its_own()
    {
        var o = new SceneObject("later");
        var r = o.AddComponent<MeshRenderer>();
        Assert.Null(r.DrawnMesh);
        var source = o.AddComponent<MeshSource>();
        Assert.Null(r.DrawnMesh);
        // Setting a shape makes the source supply a built mesh, which is also what SharedMesh
        // returns.
        source.Shape = new MeshShape { Kind = MeshShapeKind.Sphere, Radius = 0.5f };
        var sphere = r.DrawnMesh;
        Assert.NotNull(sphere);
        Assert.Same(source.SharedMesh, sphere);

        var copy = SceneObject.Instantiate(o);
        var copied = copy.GetComponent<MeshSource>()!;
        // Taking the copy's own mesh must change what the copy draws and leave the first object's
        // sphere alone.
        var own = copied.Mesh;
        Assert.Same(own, copy.GetComponent<MeshRenderer>()!.DrawnMesh);
        Assert.Same(sphere, r.DrawnMesh);
    }
}
