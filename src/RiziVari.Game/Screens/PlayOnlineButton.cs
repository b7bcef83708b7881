using RiziVari.Game.Games;

namespace RiziVari.Game.Screens;

/// <summary>The main menu's way into an online head-to-head match: a search, or a new match when none is open.</summary>
public sealed class PlayOnlineButton : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(Play);
    }

    public static void Play()
    {
        // The flow runs on the game-flow hub; the menus' scene may not carry one yet.
        if (CommonController.Instance is null) new SceneObject("Game Flow").AddComponent<CommonController>();
        CasualVsGameController.StartGame();
    }
}
