/*
 * Checks how the loudness of a playing voice changes and when that stops it: fade-outs, the
 * fall-off towards the screen edge, the owner's volume and loops without a source. The constructor
 * starts the manager; a test then plays a sound, keeps the returned voice and runs frames, in
 * which the voice updates its sources. Fade and fall-off are held apart in fadeScalar and
 * viewportFalloff, and both show up in the sources' Volume. They differ at zero: a finished fade
 * ends the voice, while zero fall-off only pauses it.
 */
using System.Numerics;
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Core.Sound;

namespace RiziVari.Game.Tests.Core.Sound;

public class VoiceVolumeTests : SoundTest
{
    public VoiceVolumeTests() => StartManager();

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.0)] // the fade runs on real time, also with the game clock stopped
    public void AFadeOutSilencesAVoiceWithinItsLengthAndEndsIt(double timeScale)
    {
        Time.TimeScale = timeScale;
        var voice = SoundEffectManager.Play(MakeDefinition("Hum", 10), Manager.SceneObject, 0, 0)!;
        Frames(1);
        voice.FadeOut(0.3f);
        Frames(9); // 0.15 s
        // Half of the 0.3 s has gone, so the scalar is near 0.5; the margin allows for a frame
        // more or less.
        Assert.InRange(voice.fadeScalar, 0.45f, 0.55f);
        Assert.InRange(voice.AudioSources[0].Volume, 0.45f, 0.55f);
        Frames(9);
        // The fade must land on exactly 0, since it is then that the voice is stopped.
        Assert.Equal(0f, voice.fadeScalar);
        Assert.False(voice.IsPlaying);
        // A voice counts as just requested for a tenth of a second of game time, so it is freed once the clock runs.
        Time.TimeScale = 1;
        Frames(10);
        Assert.False(voice.IsActive);
        Assert.False(voice.Enabled);
    }

    [Fact]
    public void AFadeOfLengthZeroSilencesAtOnceInsteadOfDividingByZero()
    {
        var voice = SoundEffectManager.Play(MakeDefinition("Hum", 10), Manager.SceneObject, 0, 0)!;
        voice.FadeOut(0);
        // Silence comes within the FadeOut call itself, before a frame has run.
        Assert.Equal(0f, voice.fadeScalar);
        Assert.False(voice.IsPlaying);
        // A frame runs the volume update, where a division by the zero length would show up as a
        // volume that is not finite.
        Frames(1);
        Assert.True(float.IsFinite(voice.AudioSources[0].Volume));
        Assert.Equal(0f, voice.AudioSources[0].Volume);
    }

    [Fact]
    public void StoppingAFadeKeepsTheVolumeWhereItIs()
    {
        var voice = SoundEffectManager.Play(MakeDefinition("Hum", 10), Manager.SceneObject, 0, 0)!;
        voice.FadeOut(1);
        Frames(30);
        voice.StopFadeOut();
        // Thirty frames are half of the 1 s fade, so the scalar is held part way. The exact
        // comparison below shows that no further fade step was taken.
        var held = voice.fadeScalar;
        Frames(30);
        Assert.Equal(held, voice.fadeScalar);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void AReservedLoopWhoseSourceIsDestroyedStopsAndIsFreed()
    {
        var d = MakeDefinition("Roll", 1);
        d.loop = true;
        var ball = new SceneObject("Ball");
        var voice = SoundEffectManager.Play(d, ball, 0, 0)!;
        // A reserved voice is normally kept even after its sound ends, so the test shows that
        // losing the source overrides the reservation.
        voice.Reserve();
        Frames(120);
        Assert.True(voice.IsPlaying); // loops past its 1 s clip

        SceneObject.Destroy(ball);
        Frames(2);
        Assert.False(voice.reserved);
        Assert.False(voice.IsPlaying);
        Frames(10);
        Assert.False(voice.Enabled);
    }

    [Fact]
    public void ALoopPlayedAtAPositionIsReportedAndStopped()
    {
        var d = MakeDefinition("Drone", 1);
        d.loop = true;
        var voice = SoundEffectManager.Play(d, new Vector3(1, 0, 0), 0, 0)!;
        Assert.True(LoggedError("no owner of looping sound!"));
        // The error is logged during the Play call, but the voice is stopped only in its next
        // frame step.
        Frames(1);
        Assert.False(voice.IsPlaying);
    }

    [Theory]
    [InlineData(0f, 1f)] // the centre of the screen
    [InlineData(0.25f, 0.5f)] // a quarter of the way to the edge
    [InlineData(0.75f, 0f)] // beyond half way
    public void TheScreenEdgeFallOffScalesTheVolume(float towardsEdge, float expected)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        // A square view makes the horizontal half-angle equal to the vertical one, so the tangent
        // below also holds along x.
        cam.AspectOverride = 1;
        var d = MakeDefinition("Chirp", 10);
        d.viewportRolloffEnabled = true;
        // Volume falls in a straight line from 1 at distance 0 to silence at 0.5, so a quarter of
        // the way out gives 1 - 0.25 / 0.5 = 0.5.
        d.viewportRolloff = new MinMaxValue(0, 0.5f);
        // Dividing by 360 instead of 180 gives half the field of view in radians. At depth z the
        // edge of the view is then z * t from the centre.
        var t = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var z = 10f;
        var bird = new SceneObject("Bird");
        bird.Transform.Position = new Vector3(towardsEdge * z * t, 0, z);

        var voice = SoundEffectManager.Play(d, bird, 0, 0)!;
        Frames(1);
        Assert.Equal(expected, voice.viewportFalloff, 3);
        Assert.Equal(expected, voice.AudioSources[0].Volume, 3);
        Assert.Equal(expected > 0, voice.IsPlaying);
        Assert.Equal(expected == 0, voice.pausedFromZeroVolume);

        // Back on screen it resumes (the fall-off is measured before the voice catches up with its source).
        bird.Transform.Position = new Vector3(0, 0, z);
        Frames(2);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void TheOwnersVolumeAppliesToEveryActiveSource()
    {
        var d = MakeDefinition("Cheer", 5);
        d.simaltaniousSounds = [MakeDefinition("Clap", 5)];
        var voice = SoundEffectManager.Play(d, Manager.SceneObject, 0, 0)!;
        // The setter writes to the sources at once, with no frame needed. Only the two in use
        // change; the idle third keeps its volume of 1.
        voice.Volume = 0.25f;
        Assert.Equal(0.25f, voice.AudioSources[0].Volume);
        Assert.Equal(0.25f, voice.AudioSources[1].Volume);
        Assert.Equal(1f, voice.AudioSources[2].Volume);
    }
}
