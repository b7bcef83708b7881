/*
 * Shows the rate button while ShouldOfferRateApp and TutorialComplete both hold, checking in Awake
 * and again whenever either source reports a change.
 */
using RiziVari.Game.Screens;

namespace RiziVari.Game.Economy.Support;

/// <summary>The rate button: shown after the tutorial until the player rates this major version.</summary>
public sealed class RateAppButton : Behaviour
{
    protected override void Awake()
    {
        RateAppManager.onRateAppChanged += SetState;
        TutorialFlowController.onTutorialChanged += SetState;
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
        SetState();
    }

    /// <summary>
    /// Unsubscribed here rather than on disabling, because SetState deactivates this object and it
    /// must still hear later changes.
    /// </summary>
    protected override void OnDestroy()
    {
        RateAppManager.onRateAppChanged -= SetState;
        TutorialFlowController.onTutorialChanged -= SetState;
    }

    public void SetState() => SceneObject.SetActive(RateAppManager.ShouldOfferRateApp && TutorialFlowController.TutorialComplete);

    public void OnClick() => RateAppManager.ShowRateAppPopupSimple();
}
