namespace RiziVari.Game.Core.Sound;

/// <summary>Clicks when the button or toggle on its object is used.</summary>
public sealed class ButtonSound : Behaviour
{
    public SoundEffectDefinition? click;

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(TaskOnClick);
        if (GetComponent<Toggle>() is { } toggle) toggle.OnValueChanged.AddListener(TaskToggleClick);
    }

    public void TaskOnClick() => SoundEffectManager.PlayUISound(click);

    public void TaskToggleClick(bool value) => SoundEffectManager.PlayUISound(click);
}
