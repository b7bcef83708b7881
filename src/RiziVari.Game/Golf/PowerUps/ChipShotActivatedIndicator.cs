/*
 * Binds the shared indicator to the chip shot, taking its state from the armed flag and its notice
 * from the activation event.
 */
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Golf.PowerUps;

public sealed class ChipShotActivatedIndicator : PowerUpIndicator
{
    protected override bool InForce => TurnController.IsChipShotActive();

    protected override void Subscribe(Action handler) => TurnController.onChipShotActivated += handler;

    protected override void Unsubscribe(Action handler) => TurnController.onChipShotActivated -= handler;
}
