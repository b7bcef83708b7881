using RiziVari.Runtime;

namespace RiziVari.Game.Golf.Play;

/// <summary>
/// Placed in a scene that is played on its own (opened with --scene): on its first frame it opens the
/// scene's hole through the test-level controller, as the developer test-level mode does.
/// </summary>
public sealed class TestLevelPlayer : Behaviour
{
    protected override void Start()
    {
        if (TestLevelController.Instance is null || !CommonController.IsValid) TestLevelController.Begin(SceneManager.ActiveScene.Name);
    }
}
