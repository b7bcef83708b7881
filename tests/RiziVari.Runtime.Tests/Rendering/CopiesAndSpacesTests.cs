/*
 * Checks what runtime components share, convert and keep: template copies against their template,
 * line points in local and world space, and particles while their object is inactive. The tests
 * build scene objects directly; only the particle test advances time, through Frames.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Rendering;

public class CopiesAndSpacesTests : RuntimeTest
{
    [Fact]
    public void Template_copies_share_the_mesh_and_material_but_own_their_settings()
    {
        var template = new SceneObject("Coin");
        template.SetActive(false);
        var mesh = MeshBuilder.Cylinder(0.5f, 0.1f);
        template.AddComponent<MeshSource>().SharedMesh = mesh;
        var mat = new Material(Color.Yellow);
        template.AddComponent<MeshRenderer>().Material = mat;
        var ps = template.AddComponent<ParticleSystem>();
        ps.Bursts.Add(new ParticleBurst(0, 5));
        ps.PlayOnAwake = false;

        var copy = SceneObject.Instantiate(template);
        copy.SetActive(true);
        Assert.Same(mesh, copy.GetComponent<MeshSource>()!.SharedMesh);
        Assert.Same(mat, copy.GetComponent<MeshRenderer>()!.Material);
        var cps = copy.GetComponent<ParticleSystem>()!;
        Assert.NotSame(ps.Bursts, cps.Bursts);
        Assert.Equal(5, cps.Bursts[0].Count.Constant);
        // Writing through the copy's list shows that the burst inside it is separate too, not just
        // the list.
        cps.Bursts[0].Count = 9;
        Assert.Equal(5, ps.Bursts[0].Count.Constant);
    }

    [Fact]
    public void Local_line_points_follow_their_object_and_world_points_do_not()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitZ]);
        line.Transform.Position = new Vector3(0, 2, 0);
        line.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var buf = Array.Empty<Vector3>();
        Assert.Equal(2, line.GetWorldPositions(ref buf));
        // The line starts out in world space, so the move and turn leave the point at (0, 0, 1).
        Assert.Equal(Vector3.UnitZ, buf[1]);
        line.UseWorldSpace = false;
        line.GetWorldPositions(ref buf);
        // A quarter turn about y takes (0, 0, 1) to (1, 0, 0), and the position then lifts it to
        // (1, 2, 0).
        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), buf[1]) < 1e-5f, buf[1].ToString());
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));
    }

    [Fact]
    public void A_deactivated_system_freezes_and_resumes_where_it_was()
    {
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.StartLifetime = 1;
        ps.Emit(3);
        Frames(30, 0.01);
        var remaining = ps.LiveParticles[0].RemainingLifetime;
        ps.SceneObject.SetActive(false);
        // These 2 seconds outlast the lifetime of 1, so the particles survive only if their time
        // stands still.
        Frames(200, 0.01);
        Assert.Equal(0, EffectsClock.ActiveCount);
        Assert.Equal(3, ps.ParticleCount);
        ps.SceneObject.SetActive(true);
        Frames(10, 0.01);
        // Only the 10 frames after reactivation, 0.1 seconds, may have been taken off.
        Assert.Equal(remaining - 0.1f, ps.LiveParticles[0].RemainingLifetime, 3);
    }
}
