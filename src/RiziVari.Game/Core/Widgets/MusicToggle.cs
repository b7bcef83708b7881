using RiziVari.Game.Core.Sound;

namespace RiziVari.Game.Core.Widgets;

/// <summary>The music switch: shows its "on" object while music plays and its "off" object while muted.</summary>
public class MusicToggle : Behaviour
{
    public SceneObject? musicOn;
    public SceneObject? musicOff;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(ToggleMusic);
    }

    protected override void OnEnable() => Refresh();

    public void ToggleMusic()
    {
        MusicController.SetMute(!MusicController.GetMute());
        Refresh();
    }

    private void Refresh()
    {
        var muted = MusicController.GetMute();
        if (musicOn.Exists()) musicOn!.SetActive(!muted);
        if (musicOff.Exists()) musicOff!.SetActive(muted);
    }
}
