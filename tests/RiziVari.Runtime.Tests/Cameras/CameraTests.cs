/*
 * Checks a camera's mapping between screen, viewport and world, and the choice of the main camera.
 * MakeCamera places a camera, and Screen feeds an input frame that holds the screen size, from
 * which the camera takes its aspect ratio. Screen must therefore run before a mapping is asked
 * for. Screen and viewport coordinates start at the bottom left, and an unrotated camera looks
 * along +Z.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Cameras;

public class CameraTests : RuntimeTest
{
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, float fov = 60)
    {
        var c = new SceneObject("cam").AddComponent<Camera>();
        c.Transform.SetPositionAndRotation(position, rotation);
        c.FieldOfView = fov;
        return c;
    }

    private static void Screen(int w, int h) => RiziVari.Runtime.Inputs.Input.Feed(new InputFrame { ScreenWidth = w, ScreenHeight = h });

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.9f, 0.2f)]
    public void Screen_rays_and_viewport_points_are_inverse(float vx, float vy)
    {
        Screen(540, 960);
        var cam = MakeCamera(new Vector3(1, 5, -3), Quaternion.CreateFromYawPitchRoll(0.4f, 0.5f, 0));
        var ray = cam.ScreenPointToRay(new Vector2(vx * 540, vy * 960));
        // Goes out to a point 7 units along the ray and projects it back. Any distance in front of
        // the camera must give the same X and Y, so agreement here shows both mappings use the
        // same rotation, aspect and field of view.
        var vp = cam.WorldToViewportPoint(ray.GetPoint(7));
        Assert.Equal(vx, vp.X, 3);
        Assert.Equal(vy, vp.Y, 3);
        Assert.True(vp.Z > 0);
    }

    [Fact]
    public void The_centre_ray_runs_along_forward_and_the_frame_edges_follow_the_field_of_view()
    {
        Screen(500, 1000);
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity, fov: 90);
        var centre = cam.ScreenPointToRay(new Vector2(250, 500));
        Assert.Equal(Vector3.UnitZ, centre.Direction);
        // The ray starts 0.1 in front of the camera, not at its position.
        Assert.Equal(0.1f, centre.Origin.Z, 4);
        // Vertical fov 90: the top edge is 45 degrees up; aspect 0.5 halves the horizontal tangent.
        var top = cam.ScreenPointToRay(new Vector2(250, 1000)).Direction;
        Assert.Equal(top.Y, top.Z, 4);
        var right = cam.ScreenPointToRay(new Vector2(500, 500)).Direction;
        Assert.Equal(0.5f, right.X / right.Z, 4);
    }

    [Fact]
    public void Plus_x_is_to_the_right_and_plus_y_up_on_screen()
    {
        Screen(540, 960);
        var cam = MakeCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        Assert.True(cam.WorldToViewportPoint(new Vector3(2, 0, 0)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 2, 0)).Y > 0.5f);
        // Z of a screen point is the depth along the camera's forward axis, here 10 world units.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 0)).Z > 9.9f);
        // The projection agrees with the viewport mapping.
        var clip = Vector4.Transform(Vector4.Transform(new Vector4(2, 1, 0, 1), cam.ViewMatrix), cam.ProjectionMatrix);
        var vp = cam.WorldToViewportPoint(new Vector3(2, 1, 0));
        Assert.Equal(vp.X, clip.X / clip.W * 0.5f + 0.5f, 4);
        Assert.Equal(vp.Y, clip.Y / clip.W * 0.5f + 0.5f, 4);
        Assert.InRange(clip.Z / clip.W, -1, 1);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_forgets_disabled_ones()
    {
        var a = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var b = MakeCamera(Vector3.One, Quaternion.Identity);
        // With neither camera tagged, the one created first is chosen.
        Assert.Same(a, Camera.Main);
        b.Tag = Camera.MainCameraTag;
        Assert.Same(b, Camera.Main);
        // Disabling the component and deactivating its object both take a camera out of the
        // choice, and the result follows at once. With none left it is null.
        b.Enabled = false;
        Assert.Same(a, Camera.Main);
        a.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
