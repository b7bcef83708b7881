namespace RiziVari.Game.Screens;

/// <summary>The skip control of the tutorial screens.</summary>
public sealed class TutorialSkipButton : Behaviour
{
    protected override void Awake() =>
        GetComponent<Button>()?.OnClick.AddListener(() => TutorialFlowController.Instance?.OnSkipTutorial());
}
