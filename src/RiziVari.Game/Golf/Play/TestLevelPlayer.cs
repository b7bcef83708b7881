using RiziVari.Game.Games;

namespace RiziVari.Game.Golf.Play;

/// <summary>
/// Placed in a scene that is played on its own (opened with --scene): on its first frame, when no mode
/// is running, it opens the scene's hole through the test-level controller, as the test-level mode does.
/// </summary>
public sealed class TestLevelPlayer : Behaviour
{
    protected override void Start()
    {
        if (!CommonController.IsValid) TestLevelController.Begin(SceneManager.ActiveScene.Name);
    }
}
