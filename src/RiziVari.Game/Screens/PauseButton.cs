using RiziVari.Game.Games;
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Screens;

/// <summary>The hole screen's pause control: the running mode pauses and shows its scorecard.</summary>
public sealed class PauseButton : Behaviour
{
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Pause);

    private static void Pause()
    {
        if (CommonController.Instance is not null && TurnController.IsTakingTurn) CommonController.PauseGameStatic();
    }
}
