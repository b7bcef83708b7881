/*
 * Binds the shared indicator to the long shot, taking its state from the armed flag and its notice
 * from the activation event.
 */
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Golf.PowerUps;

public sealed class LongShotActivatedIndicator : PowerUpIndicator
{
    protected override bool InForce => TurnController.IsLongShotActive();

    protected override void Subscribe(Action handler) => TurnController.onLongShotActivated += handler;

    protected override void Unsubscribe(Action handler) => TurnController.onLongShotActivated -= handler;
}
