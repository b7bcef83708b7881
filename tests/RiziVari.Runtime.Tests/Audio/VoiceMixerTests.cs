namespace RiziVari.Runtime.Tests.Audio;

/// <summary>
/// The software mix the desktop output plays, fed by the audio model as the game feeds it: a frame's updates
/// never step the waveform, loops wrap without a gap, one-shots keep their attack and their end.
/// </summary>
public class VoiceMixerTests : RuntimeTest
{
    private const int Rate = 8000;
    private const float Centre = 0.6875f;
    private static readonly int Glide = (int)MathF.Round(VoiceMixer.GlideSeconds * Rate);

    private readonly VoiceMixer mixer = new(Rate);

    /// <summary>A mono clip of float samples at the mixer's rate, so that what is heard can be compared exactly.</summary>
    private static AudioClip Clip(string name, int frames, Func<int, float> sample, bool streaming = false)
    {
        var data = new byte[frames * 4];
        for (var i = 0; i < frames; i++) BitConverter.TryWriteBytes(data.AsSpan(4 * i), sample(i));
        var clip = AudioClip.FromWav(name, AudioClipTests.Wav(1, Rate, 32, frames, data: data, format: 3));
        clip.Streaming = streaming;
        return clip;
    }

    private static AudioSource Source(AudioClip clip, bool loop = false)
    {
        var s = new SceneObject("Speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    /// <summary>One game frame: the model advances and hands its voices over, then the output takes that many frames.</summary>
    private float[] Frame(int outputFrames, double dt = 0.02)
    {
        AudioSystem.Update(dt);
        mixer.Update(AudioSystem.Voices);
        var buffer = new float[outputFrames * VoiceMixer.Channels];
        mixer.Render(buffer);
        return buffer;
    }

    private static float[] Channel(float[] stereo, int channel) => stereo.Where((_, i) => i % 2 == channel).ToArray();

    private static float LargestStep(float[] samples) => samples.Zip(samples.Skip(1), (a, b) => MathF.Abs(b - a)).DefaultIfEmpty(0).Max();

    public enum Change
    {
        Volume,
        Pan,
        Pause,
        Stop,
        MixerMute,
        Seek,
    }

    [Theory]
    [InlineData(Change.Volume, 0.1f, 0.1f)]
    [InlineData(Change.Pan, 0f, 1f / Centre)]
    [InlineData(Change.Pause, 0f, 0f)]
    [InlineData(Change.Stop, 0f, 0f)]
    [InlineData(Change.MixerMute, 0f, 0f)]
    [InlineData(Change.Seek, 1f, 1f)]
    public void EachChangeOfASoundingLoopGlidesInsteadOfStepping(Change change, float leftAfter, float rightAfter)
    {
        // A constant level shows the voice's gain alone; a seek lands on the other half of the clip, at another level.
        var clip = Clip("level", Rate, i => i < Rate / 2 ? 0.5f : -0.5f);
        var s = Source(clip, loop: true);
        s.OutputAudioMixerGroup = AudioSystem.Mixer.FindGroup("SoundFx");
        s.Play();
        var before = Frame(2 * Glide);
        switch (change)
        {
            case Change.Volume:
                s.Volume = 0.1f;
                break;
            case Change.Pan:
                s.PanStereo = 1;
                break;
            case Change.Pause:
                s.Pause();
                break;
            case Change.Stop:
                s.Stop();
                break;
            case Change.MixerMute:
                AudioSystem.Mixer.SetFloat("SoundFxVolume", AudioMixer.SilentDb);
                break;
            case Change.Seek:
                s.Time = 0.75f;
                break;
        }
        var after = Frame(2 * Glide);
        var full = 0.5f * Centre;
        for (var c = 0; c < 2; c++)
        {
            var wave = Channel(before, c).Concat(Channel(after, c)).ToArray();
            Assert.Equal(full, wave[2 * Glide - 1], 3);
            var target = (c == 0 ? leftAfter : rightAfter) * full * (change == Change.Seek ? -1 : 1);
            Assert.Equal(target, wave[^1], 3);
            // Spread over the glide: no sample moves by more than the largest change shared out over it.
            Assert.True(LargestStep(wave) <= 2 * full / Glide + 1e-4f, $"channel {c}: a step of {LargestStep(wave)}");
        }
        if (change == Change.Stop) Assert.Equal(0, mixer.SoundingCount);
    }

    [Fact]
    public void APitchChangeSpeedsThePlaybackUpGradually()
    {
        // On a rising ramp the step between samples is the playback speed.
        const int frames = 2000;
        var s = Source(Clip("ramp", frames, i => (float)i / frames));
        s.Play();
        var before = Channel(Frame(Glide), 0);
        s.Pitch = 2;
        var after = Channel(Frame(2 * Glide), 0);
        var speeds = before.Concat(after).Zip(before.Concat(after).Skip(1), (a, b) => (b - a) * frames / Centre).ToArray();
        Assert.Equal(1, speeds[Glide / 2], 1);
        Assert.Equal(2, speeds[^1], 1);
        var jolts = speeds.Zip(speeds.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.True(jolts < 0.1f, $"the speed jumped by {jolts}");
    }

    [Fact]
    public void ALoopWrapsWithoutAGapAndAOneShotKeepsItsAttack()
    {
        // Ten whole periods of a sine: the loop's end runs into its start.
        const int frames = 800;
        var sine = Clip("sine", frames, i => 0.8f * MathF.Sin(2 * MathF.PI * 10 * i / frames));
        var loop = Source(sine, loop: true);
        loop.Play();
        var wave = Channel(Frame(3 * frames), 0);
        var own = 0.8f * Centre * 2 * MathF.PI * 10 / frames;
        Assert.True(LargestStep(wave[Glide..]) <= own * 1.01f, $"a step of {LargestStep(wave[Glide..])} in a loop whose own largest is {own}");
        // Faded in from silence, then the clip itself sample for sample, round after round.
        Assert.Equal(0, wave[0], 4);
        for (var k = Glide; k < wave.Length; k += 37) Assert.Equal(0.8f * Centre * MathF.Sin(2 * MathF.PI * 10 * (k % frames) / frames), wave[k], 3);

        loop.Stop();
        Frame(2 * Glide);
        var click = Source(Clip("click", 40, i => i < 20 ? 0.9f : 0));
        click.Play();
        Assert.Equal(0.9f * Centre, Frame(40)[0], 3);
    }

    [Fact]
    public void AOneShotTheModelHasFinishedPlaysItsLastSamplesAndASilentOneEndsAtOnce()
    {
        // The game's frames and the device's clock drift apart: here the model is done with the clip a frame early.
        var s = Source(Clip("tone", 400, _ => 0.5f));
        s.Play();
        Frame(100);
        AudioSystem.Update(0.06);
        AudioSystem.Update(0.06);
        Assert.Empty(AudioSystem.Voices);
        mixer.Update(AudioSystem.Voices);
        var rest = Channel(Frame(400), 0);
        Assert.All(rest[..300], v => Assert.Equal(0.5f * Centre, v, 3));
        Assert.All(rest[300..], v => Assert.Equal(0, v));
        Assert.Equal(0, mixer.SoundingCount);
    }

    [Fact]
    public void APausedVoiceHoldsItsPlaceAndGoesOnFromThere()
    {
        const int frames = 4 * Rate;
        var s = Source(Clip("ramp", frames, i => (float)i / frames));
        s.Play();
        var played = Channel(Frame(1000), 0);
        s.Pause();
        Frame(Glide);
        var held = Channel(Frame(500), 0);
        Assert.All(held, v => Assert.Equal(0, v));
        s.UnPause();
        var resumed = Channel(Frame(3 * Glide), 0);
        // Where it stopped, plus the frames it took to fade out and in again.
        Assert.Equal((1000 + 2 * Glide) / (float)frames * Centre, resumed[Glide], 3);
        Assert.True(played[^1] < resumed[Glide]);
    }

    [Fact]
    public void ADelayedVoiceIsSilentUntilItStarts()
    {
        var delayed = Source(Clip("late", Rate, _ => 0.5f));
        delayed.PlayDelayed(0.05f);
        Assert.All(Frame(100), v => Assert.Equal(0, v));
        Assert.All(Frame(100), v => Assert.Equal(0, v));
        Assert.Equal(0.5f * Centre, Frame(100, 0.05)[0], 3);
    }

    [Fact]
    public void ANewMusicTrackFollowsTheOldOneWithoutAGap()
    {
        // As the music changes tracks: a new clip, played at once from where the old one was.
        var s = Source(Clip("meadow", Rate, _ => 0.5f, streaming: true), loop: true);
        s.Play();
        var before = Channel(Frame(2 * Glide), 0);
        s.Clip = Clip("harbour", Rate, _ => 0.25f, streaming: true);
        s.Play();
        s.Time = 0.5f;
        var after = Channel(Frame(2 * Glide), 0);
        var wave = before[^1..].Concat(after).ToArray();
        Assert.All(wave, v => Assert.True(v > 0.2f * Centre, $"the music dipped to {v}"));
        Assert.Equal(0.25f * Centre, wave[^1], 3);
    }

    [Fact]
    public void TheMixIsHeldToFullScale()
    {
        for (var i = 0; i < 4; i++)
        {
            var s = Source(Clip("loud" + i, 100, _ => 1f));
            s.PanStereo = -1;
            s.Play();
        }
        var left = Channel(Frame(50), 0);
        Assert.All(left, v => Assert.Equal(1f, v));
    }
}
