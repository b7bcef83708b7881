/*
 * Checks muting and the choice of tracks in MusicController. StartMusic builds the source and the
 * controller with silent test clips of given lengths, and each test then runs real frame counts to
 * reach certain points of a track. A looping track can be replaced only when it wraps round to its
 * start, so the expected times are multiples of the clip length. Whether a wrap switches depends
 * on the time spent on the track and on a scene change having asked for it.
 */
using RiziVari.Game.Core.Save;
using RiziVari.Game.Core.Sound;

namespace RiziVari.Game.Tests.Core.Sound;

public class MusicTests : SoundTest
{
    private const double Fps = 60;
    /// <summary>
    /// Both fields stay null until StartMusic runs, so each test has to call it first.
    /// </summary>
    private MusicController music = null!;
    private AudioSource source = null!;

    private void StartMusic(params float[] trackLengths)
    {
        var obj = new SceneObject("Music");
        source = obj.AddComponent<AudioSource>();
        music = obj.AddComponent<MusicController>();
        music.musicSource = source;
        for (var i = 0; i < trackLengths.Length; i++) music.musicTracks.Add(AudioClip.Create("Track" + i, trackLengths[i]));
        // The source and tracks are assigned before this frame, in which the controller picks its
        // first track and starts playing.
        Frames(1);
    }

    private static void Seconds(double s) => Frames((int)Math.Round(s * Fps));

    [Fact]
    public void MutingMusicSetsItsMixerParameterAndStoresTheChoice()
    {
        StartMusic(7, 7);
        // The default of -1 tells a stored 0 from a missing key: the setting is written at start,
        // before anyone changes it.
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.AUDIO_SETTING_MUSIC_MUTE, -1));
        MusicController.SetMute(true);
        Assert.Equal(-80f, MixerDb("MusicVolume"));
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.AUDIO_SETTING_MUSIC_MUTE));
        MusicController.SetMute(false);
        Assert.Equal(0f, MixerDb("MusicVolume"));
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.AUDIO_SETTING_MUSIC_MUTE));
    }

    [Fact]
    public void TheMusicSourceIsRoutedThroughTheMusicGroupSoTheMuteSilencesIt()
    {
        StartMusic(7, 7);
        Assert.Equal("Music", source.OutputAudioMixerGroup?.Name);
        // Shows that the source is audible first, so the zero below can be put down to the mute.
        Assert.True(source.EffectiveGain > 0.9f);
        MusicController.SetMute(true);
        Assert.Equal(0f, source.EffectiveGain);
    }

    [Fact]
    public void TheFirstWrapSwitchesAndTheNewTrackGoesOnFromWhereTheOldOneWrappedTo()
    {
        StartMusic(7, 9);
        var first = source.Clip;
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        // Either clip may come first, so the wait follows the length of the chosen one. It ends
        // 0.1 s after the wrap, and the new track must stand near 0.1 s too and not start over
        // late.
        Seconds(first!.Length + 0.1);
        Assert.NotSame(first, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.05f, 0.2f);
    }

    [Fact]
    public void ASceneChangeAsksForANewTrackOnlyAfterTheMinimumTime()
    {
        StartMusic(7, 7);
        Seconds(7.5); // the first wrap switched
        var afterSwitch = source.Clip;
        // The switch came at 7 s, so the new track has now played for 10.5 s, and the scene change
        // that follows comes too early.
        Seconds(10);
        SceneManager.CreateScene("Hole1");
        Seconds(14); // two more wraps: too early to count
        Assert.Same(afterSwitch, source.Clip);

        // By now the track has played for 24.5 s; its next wrap, at 28 s, falls within the 7.5 s
        // below.
        SceneManager.CreateScene("Hole2"); // now more than 15 s on this track
        Seconds(7.5);
        Assert.NotSame(afterSwitch, source.Clip);
    }

    [Fact]
    public void ATrackThatPlaysPastTheMaximumTimeSwitchesAtItsNextWrapByItself()
    {
        StartMusic(7, 7);
        Seconds(7.5);
        var clip = source.Clip;
        // The track stands at 84.5 s and has not switched at its wrap at 84 s. The next 14 s take
        // in the wraps at 91 s and 98 s, and one of them has to switch without any scene change.
        Seconds(84);
        Assert.Same(clip, source.Clip);
        Seconds(14);
        Assert.NotSame(clip, source.Clip);
    }

    [Fact]
    public void WithASingleTrackTheMusicKeepsPlayingThroughItsWraps()
    {
        StartMusic(7);
        var only = source.Clip;
        // Takes in four wraps, at 7, 14, 21 and 28 s; with no other track to go to, none of them
        // may stop the source.
        Seconds(30);
        Assert.Same(only, source.Clip);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void NoTracksLeaveTheSourceWithoutAClip()
    {
        StartMusic();
        Assert.Null(source.Clip);
        // Lets the controller update for a while with no clip to follow.
        Seconds(1);
    }
}
