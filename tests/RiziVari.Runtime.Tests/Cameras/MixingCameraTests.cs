/*
 * Checks that a mixing camera blends its child cameras, by weight, onto a render camera. The
 * constructor builds one render camera and a mixer with three children of known pose and lens, and
 * nothing here hands the render camera to the mixer, which finds it itself. A test sets weights by
 * child index, then runs a frame or calls Apply directly, and reads the result off the render
 * camera. Expected values are weighted averages worked out from the poses in the constructor, so
 * changing a pose there changes what the tests must expect.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Cameras;

public class MixingCameraTests : RuntimeTest
{
    private readonly Camera render;
    private readonly MixingCamera mixer;
    private readonly VirtualCamera[] cams;

    public MixingCameraTests()
    {
        render = new SceneObject("render").AddComponent<Camera>();
        mixer = new SceneObject("mixer").AddComponent<MixingCamera>();
        cams = new VirtualCamera[3];
        // Each camera sits on an axis of its own, so each component of a blended position shows
        // one camera's share of the weight.
        var poses = new[]
        {
            (new Vector3(0, 10, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), 40f, 100f),
            (new Vector3(10, 0, 0), Quaternion.Identity, 60f, 300f),
            (new Vector3(0, 0, 10), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), 80f, 500f),
        };
        for (var i = 0; i < 3; i++)
        {
            var o = new SceneObject($"v{i}");
            // The order of parenting fixes the child index, and that index is what SetWeight and
            // ChildCameras use.
            o.Transform.SetParent(mixer.Transform);
            cams[i] = o.AddComponent<VirtualCamera>();
            cams[i].Transform.SetPositionAndRotation(poses[i].Item1, poses[i].Item2);
            cams[i].Lens = new CameraLens(poses[i].Item3, poses[i].Item4);
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{expected} != {actual}");

    /// <summary>
    /// Angle in degrees between two rotations. Abs makes q and -q, which are the same rotation,
    /// count as equal, and Clamp keeps a dot product rounded past 1 from turning Acos into NaN. For
    /// identity against a quarter turn the dot is 0.707, Acos gives 45 degrees, and doubling gives
    /// 90.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0, 1)) * 180 / MathF.PI;

    [Fact]
    public void One_weighted_child_is_copied_exactly_onto_the_render_camera_each_frame()
    {
        mixer.SetWeight(1, 1);
        // Apply is not called here, so this also shows that the mixer does its work as part of the
        // frame.
        Frames(1);
        AssertNear(new Vector3(10, 0, 0), render.Transform.Position);
        Assert.True(Angle(Quaternion.Identity, render.Transform.Rotation) < 0.01f);
        Assert.Equal(60, render.FieldOfView, 3);
        Assert.Equal(300, render.FarClip, 3);
        // The render camera keeps following as the child moves.
        cams[1].Transform.Position = new Vector3(11, 1, 0);
        Frames(1);
        AssertNear(new Vector3(11, 1, 0), render.Transform.Position);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 3f)]
    public void Equal_relative_weights_meet_halfway(float w0, float w1)
    {
        mixer.SetWeight(0, w0);
        mixer.SetWeight(1, w1);
        Assert.True(mixer.Apply());
        // Weights count relative to their sum, so 0.25 and 0.25 act like 3 and 3. Half of (0,10,0)
        // plus half of (10,0,0) is (5,5,0), the field of view is (40 + 60) / 2 = 50, and the
        // rotation is half of the quarter turn.
        AssertNear(new Vector3(5, 5, 0), render.Transform.Position);
        Assert.Equal(45, Angle(Quaternion.Identity, render.Transform.Rotation), 1);
        Assert.Equal(50, render.FieldOfView, 3);
        Assert.Equal(200, render.FarClip, 3);
    }

    [Fact]
    public void A_heavy_weight_dominates_as_its_share_of_the_total()
    {
        // Zoom 0.25 between the first two, the third at weight 20.
        mixer.SetWeight(0, 0.25f);
        mixer.SetWeight(1, 0.75f);
        mixer.SetWeight(2, 20);
        mixer.Apply();
        var expected = (new Vector3(0, 10, 0) * 0.25f + new Vector3(10, 0, 0) * 0.75f + new Vector3(0, 0, 10) * 20) / 21;
        AssertNear(expected, render.Transform.Position);
        // The two light cameras share 1/21 of the weight and stand 120 and 90 degrees from the
        // third. Their weighted pull is about 4.6 degrees, inside the bound of about 6.4.
        Assert.True(Angle(cams[2].Transform.Rotation, render.Transform.Rotation) < 90f / 21 * 1.5f);
        Assert.Equal((40 * 0.25f + 60 * 0.75f + 80 * 20) / 21, render.FieldOfView, 3);
    }

    [Fact]
    public void Zero_weights_inactive_children_and_non_camera_children_are_left_out()
    {
        // A position that no child has, so any write by Apply would show. With no weight set,
        // Apply returns false and leaves the render camera where it was.
        render.Transform.Position = new Vector3(-1, -1, -1);
        Assert.False(mixer.Apply());
        AssertNear(new Vector3(-1, -1, -1), render.Transform.Position);

        new SceneObject("plain").Transform.SetParent(mixer.Transform);
        mixer.SetWeight(0, 1);
        mixer.SetWeight(2, 1);
        // Index 3 is the plain object. It keeps its slot as a null in ChildCameras, and its weight
        // of 5 pulls nothing, so the third camera alone sets the result.
        mixer.SetWeight(3, 5);
        cams[0].SceneObject.SetActive(false);
        mixer.Apply();
        AssertNear(new Vector3(0, 0, 10), render.Transform.Position);
        Assert.Null(mixer.ChildCameras[3]);
    }

    [Fact]
    public void Rotation_blend_takes_the_short_way_round()
    {
        cams[0].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.9f);
        // Negating all four components of a quaternion leaves its rotation unchanged, so this is
        // still -162 degrees about Y.
        cams[1].Transform.Rotation = -Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI * 0.9f);
        mixer.SetWeight(0, 1);
        mixer.SetWeight(1, 1);
        mixer.Apply();
        // Halfway between +162 and -162 degrees is 180, not 0.
        Assert.True(Vector3.Dot(render.Transform.Forward, -Vector3.UnitZ) > 0.99f);
    }
}
