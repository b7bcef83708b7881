using RiziVari.Game.Screens;

namespace RiziVari.Game.Economy.Support;

/// <summary>Takes the rate button's place once the player has rated this major version; its action is set on the scene.</summary>
public sealed class CommunityButton : Behaviour
{
    protected override void Awake()
    {
        RateAppManager.onRateAppChanged += SetState;
        TutorialFlowController.onTutorialChanged += SetState;
        SetState();
    }

    protected override void OnDestroy()
    {
        RateAppManager.onRateAppChanged -= SetState;
        TutorialFlowController.onTutorialChanged -= SetState;
    }

    public void SetState() => SceneObject.SetActive(!RateAppManager.ShouldOfferRateApp && TutorialFlowController.TutorialComplete);
}
