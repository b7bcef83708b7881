/*
 * Checks components that pose or change an object, and the code that rebuilds mesh normals. Most
 * tests build a bare SceneObject, add the component under test, set its fields, and tick the
 * engine where a pose depends on a frame; no hole scene is loaded. Pure functions such as Phase,
 * AngleAt and IntensityAt are asked directly for a given time. The normal tests work on a small
 * hand-made mesh whose angle is known.
 */
using System.Numerics;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Decorations;
using RiziVari.Game.Golf.Tools;

namespace RiziVari.Game.Tests.Golf;

/// <summary>Decorations posed from the hole clock and the camera, and the smooth-threshold normals.</summary>
public class DecorationAndNormalTests : GolfTest
{
    /// <summary>
    /// A PingPong cycle takes two units of time times speed, a Loop cycle one, and offset is a
    /// share of the cycle. So PingPong with offset 0.25 starts at 0.5, and at 1.5 it is on its way
    /// back at 0.5; Loop at speed 0.5 and time 3 gives 1.5, which wraps to 0.5.
    /// </summary>
    [Theory]
    [InlineData(Rotate.LoopType.PingPong, 1f, 0.25f, 0f, 0.5f)]
    [InlineData(Rotate.LoopType.Loop, 1f, 0.25f, 0f, 0.25f)]
    [InlineData(Rotate.LoopType.Loop, 0.5f, 0f, 3f, 0.5f)]
    [InlineData(Rotate.LoopType.PingPong, 1f, 0f, 1.5f, 0.5f)]
    [InlineData(Rotate.LoopType.PingPong, 1f, 0f, 0.75f, 0.75f)]
    public void Rotate_phase_follows_the_loop_type(Rotate.LoopType type, float speed, float offset, float t, float phase)
    {
        var r = new SceneObject("R").AddComponent<Rotate>();
        r.loopType = type;
        r.speed = speed;
        r.offset = offset;
        Assert.Equal(phase, r.Phase(t), 4);
    }

    [Fact]
    public void A_turning_obstacle_stands_where_the_hole_clock_puts_it()
    {
        var r = new SceneObject("R").AddComponent<Rotate>();
        r.speed = 0.25f;
        r.forwardAngle = 90;
        r.range = 180;
        Engine.Tick(0);
        TimeController.SetHoleTime(1);
        // This tick carries the clock from 1 to 1 + 1/60, which is why the later reset uses that
        // time and then ticks by zero.
        Engine.Tick(1.0 / 60);
        var first = r.Transform.LocalRotation;
        for (var i = 0; i < 100; i++) Engine.Tick(1.0 / 60);
        // Set back to the same hole time: the same pose, whatever happened in between.
        TimeController.SetHoleTime(1 + 1.0 / 60);
        Engine.Tick(0);
        // At speed 0.25 over 180 degrees the obstacle turns 0.75 degrees in a frame of 1/60 s, so
        // a pose one frame off would fail.
        Assert.True(QuaternionUtil.Angle(first, r.Transform.LocalRotation) < 0.5f);
        // The swing is centred on forwardAngle: it starts at 90 less half of 180 and adds the
        // phase's share of the range.
        Assert.Equal(90 - 90 + r.Phase(1) * 180, r.AngleAt(1), 3);
    }

    [Fact]
    public void A_marker_twice_as_far_is_twice_its_base_scale_and_faces_the_camera()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Rotation = QuaternionUtil.LookRotation(Vector3.UnitZ);
        var marker = new SceneObject("Marker");
        marker.Transform.Position = new Vector3(0, 0, 60);
        marker.AddComponent<ConstantScreenSize>();
        Engine.Tick(1.0 / 60);
        // The camera stands at the origin, so 60 units give scale 2. The marker's up axis, not its
        // forward axis, is what points back at the camera.
        Assert.Equal(new Vector3(2), marker.Transform.LocalScale);
        Assert.True(Vector3.Distance(marker.Transform.Up, -Vector3.UnitZ) < 1e-4f);
    }

    [Theory]
    [InlineData(0f, 10f, 10f)]
    [InlineData(0.5f, 10f, 5f)]
    public void A_flicker_stays_between_full_and_less_the_flicker_share(float percent, float min, float max)
    {
        var obj = new SceneObject("Light");
        obj.AddComponent<Light>().Intensity = 10;
        var flicker = obj.AddComponent<LightFlicker>();
        flicker.flickerPercent = percent;
        Engine.Tick(0);
        // The rows may name the bounds in either order, hence Min and Max: a share of 0.5 lets an
        // intensity of 10 fall to 5, and a share of 0 holds it at 10.
        for (var t = 0f; t < 20; t += 0.37f)
            Assert.InRange(flicker.IntensityAt(t), Math.Min(min, max) - 1e-3f, Math.Max(min, max) + 1e-3f);
    }

    [Fact]
    public void Randomise_with_no_meshes_clears_the_mesh()
    {
        var obj = new SceneObject("Prop");
        var source = obj.AddComponent<MeshSource>();
        // A mesh is put in first, so that the null at the end can only come from Randomise.
        source.SharedMesh = new Mesh();
        var prop = obj.AddComponent<RandomisedPropMesh>();
        prop.meshFilter = source;
        prop.Randomise();
        Assert.Null(source.SharedMesh);
    }

    /// <summary>Two triangles meeting along the x axis through split vertices, their normals 60 degrees apart.</summary>
    private static Mesh Hinge()
    {
        // The second face's normal is (0, cos 60, sin 60).
        var tilt = new Vector3(0, MathF.Sin(MathF.PI / 3), -MathF.Cos(MathF.PI / 3));
        // Vertices 0 and 3, and 1 and 4, share a position but not an index, so the faces can only
        // be joined by comparing positions. The order 0, 2, 1 makes the first normal +y.
        return new Mesh
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(0, 0, 0), new(1, 0, 0), tilt, new(5, 5, 5)],
            Indices = [0, 2, 1, 3, 4, 5],
        };
    }

    [Theory]
    [InlineData(70f, true)]
    [InlineData(50f, false)]
    [InlineData(0f, false)]
    [InlineData(180f, true)]
    public void Faces_meeting_below_the_angle_shade_together(float angle, bool smooth)
    {
        var mesh = Hinge();
        mesh.RecalculateNormalsWithSmoothThreshold(angle);
        var a = mesh.Normals[0];
        var b = mesh.Normals[3];
        Assert.Equal(1f, a.Length(), 4);
        // Unit normals 60 degrees apart lie exactly 1 apart, so unjoined faces clear the 0.5 limit
        // easily.
        if (smooth) Assert.True(Vector3.Distance(a, b) < 1e-4f, $"{a} {b}");
        else Assert.True(Vector3.Distance(a, b) > 0.5f, $"{a} {b}");
        Assert.Equal(Vector3.Zero, mesh.Normals[6]); // used by no triangle
    }

    [Fact]
    public void Positions_across_a_rounding_boundary_are_two_positions()
    {
        // The values fit rounding to the nearest 0.00001: 1.1 and 1.12 units both give 1, while
        // 1.49 gives 1 and 1.51 gives 2, however close they are.
        var same = new NormalSolverExtension.VertexKey(new Vector3(0.000011f, 0, 0));
        var also = new NormalSolverExtension.VertexKey(new Vector3(0.0000112f, 0, 0));
        var other = new NormalSolverExtension.VertexKey(new Vector3(0.0000149f, 0, 0));
        var across = new NormalSolverExtension.VertexKey(new Vector3(0.0000151f, 0, 0));
        Assert.Equal(same, also);
        Assert.Equal(same.GetHashCode(), also.GetHashCode());
        Assert.NotEqual(other, across);
    }
}
