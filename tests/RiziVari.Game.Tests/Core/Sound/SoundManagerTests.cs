/*
 * Checks the sound manager's life cycle and what plays through it or beside it: the stored mute
 * setting, the single-manager rule, interface one-shots, button clicks, PlaySound and direct play
 * on an ordinary source. StartManager puts a manager on a new scene object and keeps it in
 * Manager, while the play calls are static, so a test has to start the manager before it expects a
 * voice. Interface sounds also need UIAudioSource to be set. AudioVoiceCount reads their outcome
 * from the audio system instead of the manager.
 */
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Core.Sound;

namespace RiziVari.Game.Tests.Core.Sound;

public class SoundManagerTests : SoundTest
{
    [Fact]
    public void MutingSetsTheMixerToSilenceAndStoresIt_TheStoredValueIsAppliedAtTheNextStart()
    {
        StartManager();
        // The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.AUDIO_SETTING_SOUNDFX_MUTE, -1)); // written back at wake
        SoundEffectManager.SetMute(true);
        Assert.Equal(-80f, MixerDb("SoundFxVolume"));
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.AUDIO_SETTING_SOUNDFX_MUTE));
        SoundEffectManager.SetMute(false);
        Assert.Equal(0f, MixerDb("SoundFxVolume"));
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.AUDIO_SETTING_SOUNDFX_MUTE));

        SoundEffectManager.SetMute(true);
        // The old manager has to be gone at once, since a second one beside it would remove
        // itself. Setting the mixer back to 0 dB by hand then means that -80 can only come from
        // the stored mute value.
        SceneObject.DestroyImmediate(Manager.SceneObject);
        AudioSystem.Mixer.SetFloat("SoundFxVolume", 0);
        StartManager();
        Assert.True(SoundEffectManager.GetMute());
        Assert.Equal(-80f, MixerDb("SoundFxVolume"));
    }

    [Fact]
    public void ASecondManagerRemovesItself()
    {
        StartManager();
        var second = new SceneObject("Sound2");
        second.AddComponent<SoundEffectManager>();
        // The duplicate is gone as soon as it is added, with no frame in between, and the shared
        // list stays at 20 voices instead of growing to 40.
        Assert.False(second.IsAlive);
        Assert.Equal(20, SoundEffectManager.soundInstances.Count);
    }

    [Fact]
    public void InterfaceSoundsAreOneShotsOnTheInterfaceSourceAndDropSilentlyWithoutOne()
    {
        var click = MakeDefinition("Click", 0.1f);
        SoundEffectManager.PlayUISound(click); // no manager: nothing happens
        StartManager();
        SoundEffectManager.PlayUISound(click); // no interface source yet
        var ui = Manager.SceneObject.AddComponent<AudioSource>();
        Manager.UIAudioSource = ui;
        SoundEffectManager.PlayUISound(click);
        SoundEffectManager.PlayUISound((object)click, null);
        // Four calls were made, but the first two came before there was an interface source and
        // were dropped, not queued.
        Assert.Equal(2, AudioVoiceCount(ui));
    }

    [Fact]
    public void AButtonClicksThroughItsSound()
    {
        StartManager();
        var ui = Manager.SceneObject.AddComponent<AudioSource>();
        Manager.UIAudioSource = ui;
        var obj = new SceneObject("Ok");
        var button = obj.AddComponent<Button>();
        obj.AddComponent<ButtonSound>().click = MakeDefinition("Click", 0.1f);
        Frames(1);
        button.OnClick.Invoke();
        Assert.Equal(1, AudioVoiceCount(ui));
    }

    [Fact]
    public void PlaySoundPlaysAtEachEnableAfterItsFirstFrameAndItsDisableSoundAtEachDisable()
    {
        StartManager();
        var loop = MakeDefinition("Whirr", 1);
        loop.loop = true;
        var off = MakeDefinition("Clunk", 0.2f);
        var obj = new SceneObject("Fan");
        var ps = obj.AddComponent<PlaySound>();
        ps.sound = loop;
        ps.disableSound = off;
        Assert.Null(ps.Instance); // nothing before its first frame
        Frames(1);
        Assert.True(ps.Instance!.reserved);
        Assert.True(ps.Instance.IsPlaying);

        for (var i = 0; i < 2; i++)
        {
            // The voice is kept in a local because Instance becomes null on disable, and its state
            // must still be checked afterwards.
            var voice = ps.Instance!;
            obj.SetActive(false);
            Assert.False(voice.IsPlaying);
            Assert.False(voice.reserved);
            Assert.Null(ps.Instance);
            Assert.Equal(1, Manager.GetVoiceCount(off));
            // The disable sound gets a different voice, even though the loop's own has just been
            // stopped and released.
            Assert.NotSame(voice, SoundEffectManager.soundInstances.First(v => v.definition == off));
            Frames(1);
            obj.SetActive(true);
            Assert.NotNull(ps.Instance);
            Assert.True(ps.Instance!.IsPlaying);
            // Half a second at 60 frames a second lets the 0.2 s disable sound end, so the next
            // round again counts exactly one.
            Frames(30);
        }
    }

    [Fact]
    public void APlaySoundWhoseSoundIsRefusedHoldsNoVoice()
    {
        StartManager();
        var d = MakeDefinition("Rare", 1);
        d.loop = true;
        d.playChance = 0;
        var ps = new SceneObject("Maybe").AddComponent<PlaySound>();
        ps.sound = d;
        Frames(1);
        Assert.Null(ps.Instance);
    }

    [Fact]
    public void AFreeSourceCanBeDrivenByADefinitionOrAClip()
    {
        StartManager();
        var d = MakeDefinition("Pop", 2);
        d.pitchRange = new MinMaxValue(2, 2);
        var source = new SceneObject("Box").AddComponent<AudioSource>();
        Assert.Equal(1f, source.Play(d), 4);
        Assert.True(source.IsPlaying);
        // The source still has pitch 2 from the definition played before, so a 6 s clip lasts 3 s.
        Assert.Equal(3f, source.Play(AudioClip.Create("c", 6)), 4);
        // An object that is neither a definition nor a clip gives length 0 instead of throwing, as
        // does a definition without clips.
        Assert.Equal(0f, source.Play("not a sound"));
        Assert.Equal(0f, source.Play(MakeDefinition("Empty")));
    }

    private static int AudioVoiceCount(AudioSource source)
    {
        // A zero-length update brings the voice list up to date without moving playback on, so
        // short clips are still there to be counted.
        AudioSystem.Update(0);
        return AudioSystem.Voices.Count(v => v.Source == source && v.OneShot);
    }
}
