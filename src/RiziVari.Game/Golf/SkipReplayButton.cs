using RiziVari.Runtime;
using RiziVari.Runtime.UI;

namespace RiziVari.Game.Golf;

/// <summary>The replay HUD's skip button.</summary>
public sealed class SkipReplayButton : Behaviour
{
    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(OnSkip);

    public void OnSkip() => ReplayController.SkipReplay();
}
