/*
 * Binds the shared power-up button to the long shot. The turn's can-use event sets its
 * availability, and a successful purchase leads to Apply, which arms the shot until the next putt.
 */
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Golf.PowerUps;

/// <summary>Plays the next stroke with the power putter.</summary>
public sealed class LongShotButton : PowerUpButton
{
    protected override string PowerUpName => "LongShot";

    public void CanActivateChanged(bool canActivate) => SetAvailable(canActivate);

    protected override void Subscribe(Action<bool> handler) => TurnController.onCanLongShotUpdated += handler;

    protected override void Unsubscribe(Action<bool> handler) => TurnController.onCanLongShotUpdated -= handler;

    protected override void Apply() => TurnController.LongShot();
}
