/*
 * Binds the shared power-up button to the magnet. The turn's can-use event sets its availability,
 * and a successful purchase leads to Apply, which acts only on a ball that is neither moving nor
 * holed.
 */
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Golf.PowerUps;

/// <summary>Switches the ball's magnet on until it next comes to rest.</summary>
public sealed class MagnetButton : PowerUpButton
{
    protected override string PowerUpName => "Magnet";

    public void CanActivateChanged(bool canActivate) => SetAvailable(canActivate);

    protected override void Subscribe(Action<bool> handler) => TurnController.onCanMagnetUpdated += handler;

    protected override void Unsubscribe(Action<bool> handler) => TurnController.onCanMagnetUpdated -= handler;

    protected override void Apply() => TurnController.Magnet();
}
