/*
 * Binds the shared indicator to the magnet, whose state is read from the ball itself and not from
 * a controller flag.
 */
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Golf.PowerUps;

public sealed class MagnetActivatedIndicator : PowerUpIndicator
{
    protected override bool InForce => TurnController.IsMagnetActive();

    protected override void Subscribe(Action handler) => TurnController.onMagnetActivated += handler;

    protected override void Unsubscribe(Action handler) => TurnController.onMagnetActivated -= handler;
}
