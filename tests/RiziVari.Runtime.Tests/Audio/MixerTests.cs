/*
 * Checks the mixer's named volume parameters and their effect on sources. Values are set in
 * decibels, converted to linear gain, and multiplied along a group's chain of parents into a
 * source's effective gain.
 */
namespace RiziVari.Runtime.Tests.Audio;

public class MixerTests : RuntimeTest
{
    /// <summary>
    /// Values outside -80 to 20 dB are accepted but clamped, so SetFloat still returns true for
    /// -200 and 35.
    /// </summary>
    [Theory]
    [InlineData("SoundFxVolume", -80f, -80f)]
    [InlineData("SoundFxVolume", -200f, -80f)]
    [InlineData("MusicVolume", 0f, 0f)]
    [InlineData("MusicVolume", 35f, 20f)]
    [InlineData("GameFxVolume", -6f, -6f)]
    public void ParametersAreSetByNameInDecibelsWithinRange(string name, float set, float read)
    {
        var mixer = AudioMixer.CreateDefault();
        Assert.True(mixer.SetFloat(name, set));
        Assert.True(mixer.GetFloat(name, out var value));
        Assert.Equal(read, value);
    }

    [Fact]
    public void UnknownParametersAndNonNumbersAreRefused()
    {
        var mixer = AudioMixer.CreateDefault();
        Assert.False(mixer.SetFloat("NoSuchVolume", 0));
        Assert.False(mixer.GetFloat("NoSuchVolume", out _));
        Assert.False(mixer.SetFloat("MusicVolume", float.NaN));
        mixer.GetFloat("MusicVolume", out var v);
        // The refused NaN left the default of 0 dB untouched.
        Assert.Equal(0, v);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    public void DecibelsBecomeLinearGainWithMinus80Silent(float db, float gain)
    {
        // Gain is 10^(dB / 20), so -20 gives 0.1. At -80 that formula would leave 0.0001, but the
        // floor counts as true silence.
        Assert.Equal(gain, AudioMixer.DecibelsToGain(db), 3);
    }

    [Fact]
    public void MutingSoundEffectsSilencesGameEffectsUnderThemButNotMusic()
    {
        var mixer = AudioMixer.CreateDefault();
        var obj = new SceneObject("Speaker");
        var fx = obj.AddComponent<AudioSource>();
        fx.OutputAudioMixerGroup = mixer.FindGroup("GameFx");
        var music = obj.AddComponent<AudioSource>();
        music.OutputAudioMixerGroup = mixer.FindGroup("Music");
        mixer.SetFloat("GameFxVolume", -6.0206f);
        Assert.Equal(0.5f, fx.EffectiveGain, 3);
        mixer.SetFloat("SoundFxVolume", -80);
        // GameFx sits below SoundFx, so its 0.5 is multiplied by 0. The comparison is exact, which
        // a tiny remaining gain would fail.
        Assert.Equal(0, fx.EffectiveGain);
        Assert.Equal(1, music.EffectiveGain);
        // Clearing returns the parent to its default gain of 1, while the child's own setting
        // survives.
        mixer.ClearFloat("SoundFxVolume");
        Assert.Equal(0.5f, fx.EffectiveGain, 3);
    }
}
