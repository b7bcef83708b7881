/*
 * Checks how an animation player poses objects over time. Rise builds a clip that lifts its object
 * along Y, and Make puts a player holding the given clips on a fresh object. The tests then start
 * a state, step time with the inherited Frames, and read the transform or the player's state.
 * Expected heights follow from 60 frames per second and linear travel between keys, so key times,
 * frame counts and asserted values have to change together.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Animation;

public class AnimationPlayerTests : RuntimeTest
{
    private static AnimationClip Rise(string name, float to, float length = 0, bool loop = false)
    {
        // A length of 0 is passed on unchanged, which makes the player take the last key's time,
        // 0.5 s, as the state's length.
        var clip = new AnimationClip(name, loop) { Length = length };
        clip.Tracks.Add(new AnimationTrack
        {
            Property = AnimatedProperty.LocalPosition,
            Keys = { new AnimationKey(0, Vector4.Zero), new AnimationKey(0.5f, new Vector4(0, to, 0, 0)) },
        });
        return clip;
    }

    private static AnimationPlayer Make(params AnimationClip[] clips)
    {
        var p = new SceneObject("anim").AddComponent<AnimationPlayer>();
        p.States.AddRange(clips);
        return p;
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1.25f, 1.25f)]
    public void The_state_length_is_its_own_or_its_last_key(float length, float expected)
    {
        var p = Make(Rise("Collected", 1, length));
        p.Play("Collected");
        Assert.Equal(expected, p.CurrentStateLength, 5);
        Assert.Equal("Collected", p.CurrentStateName);
    }

    [Fact]
    public void Play_runs_from_the_start_and_a_one_shot_state_stops_on_its_last_pose()
    {
        var p = Make(Rise("Up", 2));
        p.Play("Up");
        // No frame has run yet, so this pose comes from Play itself applying time zero.
        Assert.Equal(Vector3.Zero, p.Transform.LocalPosition);
        // Y climbs from 0 to 2 in 0.5 s, so 15 frames land halfway, at 1. The next 30 run past the
        // end, where the pose holds at 2 and the player drops off the effects clock.
        Frames(15); // 0.25 s
        Assert.Equal(1, p.Transform.LocalPosition.Y, 1);
        Frames(30);
        Assert.Equal(2, p.Transform.LocalPosition.Y, 4);
        Assert.False(p.IsPlaying);
        Assert.Equal(0, EffectsClock.ActiveCount);
        p.Play("Up");
        Assert.Equal(0, p.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_looping_state_wraps()
    {
        var p = Make(Rise("Bob", 2, length: 0.5f, loop: true));
        p.Play("Bob");
        Frames(45); // 0.75 s = 0.25 into the second round
        Assert.True(p.IsPlaying);
        Assert.Equal(1, p.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void Cross_fade_blends_from_the_old_pose_into_the_new_state()
    {
        var hold = new AnimationClip("Hold", loop: true) { Length = 1 };
        hold.Tracks.Add(new AnimationTrack { Property = AnimatedProperty.LocalPosition, Keys = { new AnimationKey(0, new Vector4(0, 4, 0, 0)) } });
        var ground = new AnimationClip("Ground") { Length = 1 };
        ground.Tracks.Add(new AnimationTrack { Property = AnimatedProperty.LocalPosition, Keys = { new AnimationKey(0, Vector4.Zero) } });
        var p = Make(hold, ground);
        p.Play("Hold");
        Frames(1);
        p.CrossFade("Ground", 0.2f);
        Assert.Equal(1, p.CurrentStateLength, 5);
        Frames(6); // 0.1 s: halfway
        // The fade is 0.1 / 0.2 = 0.5 done, so Y lies midway between the held 4 and the ground's
        // 0.
        Assert.Equal(2, p.Transform.LocalPosition.Y, 1);
        Frames(12);
        Assert.Equal(0, p.Transform.LocalPosition.Y, 4);
        Assert.False(p.IsCrossFading);
    }

    [Fact]
    public void Tracks_reach_children_by_path_and_colour_goes_to_the_renderer_override()
    {
        var p = Make();
        var child = new SceneObject("Lid");
        child.Transform.SetParent(p.Transform);
        var r = child.AddComponent<MeshRenderer>();
        var clip = new AnimationClip("Flash") { Length = 1 };
        clip.Tracks.Add(new AnimationTrack { Path = "Lid", Property = AnimatedProperty.Color, Keys = { new AnimationKey(0, new Vector4(1, 0, 0, 1)) } });
        clip.Tracks.Add(new AnimationTrack { Path = "Lid", Property = AnimatedProperty.LocalRotation, Keys = { new AnimationKey(0, new Vector4(0, 90, 0, 0)) } });
        p.States.Add(clip);
        p.Play("Flash");
        Assert.Equal(Color.Red, r.GetEffectiveColor(Material.ColorProperty));
        // Rotation keys hold Euler angles in degrees: 90 about Y turns forward from +Z to +X.
        Assert.True(Vector3.Distance(Vector3.UnitX, child.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void An_unknown_state_changes_nothing()
    {
        var p = Make(Rise("Up", 2));
        p.Play("Up");
        // A failed lookup must leave the running state current instead of clearing it.
        p.Play("Missing");
        Assert.Equal("Up", p.CurrentStateName);
    }
}
