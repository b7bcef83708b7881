using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Golf.PowerUps;

/// <summary>Shows its object from the power-up's activation until a shot ends with the power-up no longer in force.</summary>
public abstract class PowerUpIndicator : Behaviour
{
    protected abstract bool InForce { get; }

    protected abstract void Subscribe(Action handler);

    protected abstract void Unsubscribe(Action handler);

    protected override void Awake()
    {
        Subscribe(OnActivated);
        TurnController.onShotEnd += OnShotEnd;
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Unsubscribe(OnActivated);
        TurnController.onShotEnd -= OnShotEnd;
    }

    public void OnActivated() => SceneObject.SetActive(true);

    public void OnShotEnd() => SceneObject.SetActive(InForce);
}
