using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Golf.PowerUps;

/// <summary>Undoes the last stroke; offered only after one.</summary>
public sealed class MulliganButton : PowerUpButton
{
    protected override string PowerUpName => "Mulligan";

    protected override void Awake()
    {
        // Off until the turn says otherwise: there is no stroke to undo before the first one.
        button ??= GetComponent<Runtime.UI.Button>();
        SetAvailable(false);
        base.Awake();
    }

    public void OnCanMulliganChanged(bool state) => SetAvailable(state);

    protected override void Subscribe(Action<bool> handler) => TurnController.onCanMulligaUpdated += handler;

    protected override void Unsubscribe(Action<bool> handler) => TurnController.onCanMulligaUpdated -= handler;

    protected override void Apply() => TurnController.Mulligan();
}
