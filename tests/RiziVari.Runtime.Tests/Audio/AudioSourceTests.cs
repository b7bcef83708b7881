/*
 * Checks the audio model: how sources turn play calls into voices, how those voices advance and
 * end, and how loud and where they sound. MakeSource gives a one-clip source, and
 * AudioSystem.Update moves time by hand, while the tests that use Frames go through the engine
 * loop and an output backend. A voice does not advance in the update after it was started, so
 * expected positions count one update fewer than were run. The backend is static and has to be
 * cleared again after use.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Audio;

public class AudioSourceTests : RuntimeTest
{
    private const double Dt = 0.02;

    private static AudioSource MakeSource(float length = 1f, Vector3? at = null)
    {
        var obj = new SceneObject("Speaker");
        obj.Transform.Position = at ?? Vector3.Zero;
        var s = obj.AddComponent<AudioSource>();
        s.Clip = AudioClip.Create("beep", length);
        return s;
    }

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 8f, 0.125f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1000f, 0.1f)] // stops falling at the maximum distance
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 5.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 10f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 50f, 0f)]
    [InlineData(AudioRolloffMode.Custom, 5.5f, 0.5f)]
    public void RollOffCurves(AudioRolloffMode mode, float distance, float expected)
    {
        // Minimum distance is 1 and maximum 10. Logarithmic is min / distance with the distance
        // capped, so 8 gives 0.125 and 1000 gives 1 / 10. Linear is (max - distance) / (max -
        // min): 5.5 gives 4.5 / 9 = 0.5.
        Assert.Equal(expected, AudioSource.Attenuation(mode, distance, 1, 10), 4);
    }

    [Fact]
    public void SpatialBlendMixesFlatAndPositionalVolume()
    {
        new SceneObject("Ears").AddComponent<AudioListener>();
        var s = MakeSource(at: new Vector3(10, 0, 0));
        s.RolloffMode = AudioRolloffMode.Linear;
        s.MinDistance = 0;
        s.MaxDistance = 20;
        // The blend starts at 0, so distance has no effect yet. At blend 1 the gain is the linear
        // roll-off, 10 of 20 units = 0.5, and at blend 0.5 it is the mean of 1 and 0.5.
        Assert.Equal(1, s.EffectiveGain);
        s.SpatialBlend = 1;
        Assert.Equal(0.5f, s.EffectiveGain, 3);
        s.SpatialBlend = 0.5f;
        Assert.Equal(0.75f, s.EffectiveGain, 3);
        s.Play();
        AudioSystem.Update(Dt);
        // On the listener's right: panned right by half with a half blend.
        Assert.Equal(0.5f, AudioSystem.Voices.Single().Pan, 3);
    }

    [Fact]
    public void PlaybackAdvancesOnRealTimeAndEnds()
    {
        var s = MakeSource(0.1f);
        s.Pitch = 2;
        s.Play();
        Assert.True(s.IsPlaying);
        // The frame it starts in is not charged to it: the output starts it at that frame's end.
        AudioSystem.Update(0.02);
        Assert.Equal(0, s.Time);
        AudioSystem.Update(0.02);
        // Real time is multiplied by pitch: 0.02 s at pitch 2 moves 0.04 s. Two more updates reach
        // 0.12 s, past the 0.1 s clip, and the voice is removed.
        Assert.Equal(0.04f, s.Time, 4);
        AudioSystem.Update(0.02);
        AudioSystem.Update(0.02);
        Assert.False(s.IsPlaying);
        Assert.Empty(AudioSystem.Voices);
    }

    [Fact]
    public void ALoopingClipWrapsToItsStart()
    {
        var s = MakeSource(1f);
        s.Loop = true;
        s.Play();
        for (var i = 0; i < 61; i++) AudioSystem.Update(Dt);
        Assert.True(s.IsPlaying);
        // 60 of the 61 updates count, making 1.2 s; wrapping the 1 s clip leaves 0.2.
        Assert.Equal(0.2f, s.Time, 3);
    }

    [Fact]
    public void ADelayedPlayCountsAsPlayingAndStartsLater()
    {
        var s = MakeSource();
        s.PlayDelayed(0.1f);
        Assert.True(s.IsPlaying);
        // The delay counts from the end of the frame that asked for it.
        for (var i = 0; i < 5; i++) AudioSystem.Update(Dt);
        Assert.Equal(0, s.Time);
        AudioSystem.Update(0.05);
        // Four counted updates use up 0.08 s of the delay. The next 0.05 s covers the remaining
        // 0.02, and the other 0.03 goes into the clip, so no time is lost at the start.
        Assert.Equal(0.03f, s.Time, 4);
    }

    [Fact]
    public void PauseHoldsThePositionAndSeekingMovesIt()
    {
        var s = MakeSource(2f);
        s.Play();
        AudioSystem.Update(0.5);
        AudioSystem.Update(0.5);
        Assert.Equal(0.5f, s.Time, 4);
        s.Pause();
        Assert.False(s.IsPlaying);
        AudioSystem.Update(0.5);
        Assert.Equal(0.5f, s.Time, 4);
        s.UnPause();
        var version = s.MainVoice!.StartVersion;
        s.Time = 1.5f;
        // A seek raises the voice's start version, which tells it apart from ordinary progress.
        Assert.True(s.MainVoice.StartVersion > version);
        s.Time = 99;
        // A time beyond the end is clamped to the clip's length.
        Assert.Equal(2f, s.Time);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.Time);
    }

    [Fact]
    public void OneShotsOverlapAtTheirVolumeScaleAndEndOnTheirOwn()
    {
        var s = MakeSource();
        s.Volume = 0.8f;
        var click = AudioClip.Create("click", 0.05f);
        s.PlayOneShot(click, 0.5f);
        s.PlayOneShot(click);
        AudioSystem.Update(Dt);
        // Gain is source volume times the one-shot's scale, 0.8 * 0.5 and 0.8 * 1, in the order
        // played.
        Assert.Equal([0.4f, 0.8f], AudioSystem.Voices.Select(v => MathF.Round(v.Gain, 3)).ToArray());
        // One-shots have voices of their own and do not make the source count as playing.
        Assert.False(s.IsPlaying);
        for (var i = 0; i < 3; i++) AudioSystem.Update(Dt);
        Assert.Empty(AudioSystem.Voices);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClickShorterThanASlowFrameStillReachesTheOutput(bool oneShot)
    {
        var s = MakeSource(0.04f);
        if (oneShot) s.PlayOneShot(s.Clip);
        else s.Play();
        // The frame is longer than the whole clip. Charging it to the new voice would end the
        // voice before an output had seen it, so it must still be listed at position 0.
        AudioSystem.Update(0.11);
        var heard = Assert.Single(AudioSystem.Voices);
        Assert.Equal(0, heard.Position);
        AudioSystem.Update(0.11);
        Assert.Empty(AudioSystem.Voices);
        Assert.True(heard.Finished);
    }

    [Fact]
    public void DisablingTheSourceStopsIt()
    {
        var s = MakeSource();
        s.Loop = true;
        s.Play();
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        // Play on an inactive object has no effect.
        s.Play();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void TheLoopAdvancesSourcesEachFrameAndFeedsTheOutput()
    {
        var output = new RecordingBackend();
        AudioSystem.Backend = output;
        var s = MakeSource(5f);
        s.Play();
        Frames(30, 1.0 / 60);
        Assert.Equal(29 / 60f, s.Time, 3);
        Assert.Equal(30, output.Updates);
        Assert.Single(output.Last);
        AudioSystem.Backend = null;
    }

    [Fact]
    public void AFailingOutputFallsSilentInsteadOfFailing()
    {
        var failing = new ThrowingBackend();
        AudioSystem.Backend = failing;
        var s = MakeSource();
        s.Play();
        Frames(3);
        // The first exception detaches the backend, so the later frames do not reach it and
        // Shutdown runs once, while the model keeps playing.
        Assert.Null(AudioSystem.Backend);
        Assert.True(s.IsPlaying);
        // Closed, so an output that plays on by itself falls silent too.
        Assert.Equal(1, failing.Shutdowns);
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        public int Updates;
        public List<AudioVoice> Last = new();

        public void Update(IReadOnlyList<AudioVoice> voices)
        {
            Updates++;
            // Copied, so the test keeps what this update was given even if the passed list changes
            // later.
            Last = voices.ToList();
        }

        public void Shutdown()
        {
        }
    }

    private sealed class ThrowingBackend : IAudioBackend
    {
        public int Shutdowns;

        public void Update(IReadOnlyList<AudioVoice> voices) => throw new InvalidOperationException("device lost");

        public void Shutdown() => Shutdowns++;
    }
}
