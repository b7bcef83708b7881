using RiziVari.Game.Core.Sound;

namespace RiziVari.Game.Core.Widgets;

/// <summary>The sound-effect switch: shows its "on" object while effects play and its "off" object while muted.</summary>
public class SoundFxToggle : Behaviour
{
    public SceneObject? soundFxOn;
    public SceneObject? soundFxOff;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(ToggleSoundFx);
    }

    protected override void OnEnable() => Refresh();

    public void ToggleSoundFx()
    {
        SoundEffectManager.SetMute(!SoundEffectManager.GetMute());
        Refresh();
    }

    private void Refresh()
    {
        var muted = SoundEffectManager.GetMute();
        if (soundFxOn.Exists()) soundFxOn!.SetActive(!muted);
        if (soundFxOff.Exists()) soundFxOff!.SetActive(muted);
    }
}
