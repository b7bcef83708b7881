/*
 * Checks that the music and sound effect toggles show one of two objects according to the mute
 * state, and flip that state when used. The state is static, in MusicController and
 * SoundEffectManager, so each test sets it explicitly first.
 */
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Core.Widgets;

namespace RiziVari.Game.Tests.Core.Widgets;

public class SoundTogglesTests : GameTest
{
    [Fact]
    public void Music_toggle_shows_the_mute_state_and_flips_it()
    {
        MusicController.SetMute(true);
        var o = new SceneObject("Music");
        // The toggle reads its state on waking, so the object stays inactive until both picture
        // objects are assigned.
        o.SetActive(false);
        var button = o.AddComponent<Button>();
        var toggle = o.AddComponent<MusicToggle>();
        toggle.musicOn = new SceneObject("On");
        toggle.musicOff = new SceneObject("Off");
        o.SetActive(true);
        Assert.False(toggle.musicOn.ActiveSelf);
        Assert.True(toggle.musicOff.ActiveSelf);

        button.Click();
        Assert.False(MusicController.GetMute());
        Assert.True(toggle.musicOn.ActiveSelf);
        Assert.False(toggle.musicOff.ActiveSelf);
    }

    [Fact]
    public void Sound_effect_toggle_refreshes_when_enabled()
    {
        var toggle = new SceneObject("Fx").AddComponent<SoundFxToggle>();
        toggle.soundFxOn = new SceneObject("On");
        toggle.soundFxOff = new SceneObject("Off");
        SoundEffectManager.SetMute(true);
        // Switching the component off and on makes it read the mute state set just above, with no
        // click involved.
        toggle.Enabled = false;
        toggle.Enabled = true;
        Assert.False(toggle.soundFxOn.ActiveSelf);
        toggle.ToggleSoundFx();
        Assert.False(SoundEffectManager.GetMute());
        Assert.True(toggle.soundFxOn.ActiveSelf);
        Assert.False(toggle.soundFxOff.ActiveSelf);
    }
}
