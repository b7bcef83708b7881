/*
 * Binds the shared power-up button to the chip shot. The turn's can-use event sets its
 * availability, and a successful purchase leads to Apply, which arms the shot until the next putt.
 */
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Golf.PowerUps;

/// <summary>Lifts the next stroke with the wedge and shows its flight.</summary>
public sealed class ChipShotButton : PowerUpButton
{
    protected override string PowerUpName => "ChipShot";

    public void CanActivateChanged(bool canActivate) => SetAvailable(canActivate);

    protected override void Subscribe(Action<bool> handler) => TurnController.onCanChipShotUpdated += handler;

    protected override void Unsubscribe(Action<bool> handler) => TurnController.onCanChipShotUpdated -= handler;

    protected override void Apply() => TurnController.ChipShot();
}
