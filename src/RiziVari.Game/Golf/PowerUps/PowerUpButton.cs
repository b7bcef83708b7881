using RiziVari.Game.Core.Config;
using RiziVari.Game.Events.Statistics;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Golf.PowerUps;

/// <summary>
/// What the four power-up buttons share: follow the turn's can-use event, buy through the hub for the
/// power-up price, and apply the power-up only once it was paid for.
/// </summary>
public abstract class PowerUpButton : Behaviour
{
    public Button? button;
    public SceneObject?[] activeObjects = [];

    /// <summary>The name the purchase is reported under ("Mulligan", "ChipShot" ...).</summary>
    protected abstract string PowerUpName { get; }

    protected abstract void Subscribe(Action<bool> handler);

    protected abstract void Unsubscribe(Action<bool> handler);

    protected abstract void Apply();

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        Subscribe(SetAvailable);
    }

    protected override void Start() => button?.OnClick.AddListener(OnClick);

    protected override void OnDestroy() => Unsubscribe(SetAvailable);

    protected void SetAvailable(bool state)
    {
        if (button is not null) button.Interactable = state;
        foreach (var o in activeObjects)
            if (o.Exists()) o!.SetActive(state);
    }

    public void OnClick() =>
        CommonController.TryPurchasePowerUpStatic(Constants.ChilliConnect.Currency.Coins, TurnController.PowerUpCost, OnActivate, PowerUpName);

    /// <summary>The purchase's success: counted, then applied.</summary>
    public void OnActivate()
    {
        StatTracker.Increment(StatId.PowerupActivated, false);
        Apply();
    }
}
