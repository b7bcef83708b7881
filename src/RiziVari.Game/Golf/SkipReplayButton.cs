namespace RiziVari.Game.Golf;

/// <summary>The replay screen's skip button; it answers from the frame its screen first shows.</summary>
public sealed class SkipReplayButton : Behaviour
{
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnSkip);

    public void OnSkip() => ReplayController.SkipReplay();
}
