/*
 * Passes each ball entry on to the coffin's Flick, which ignores it unless the coffin is closed.
 */
using System.Numerics;
using RiziVari.Game.Golf.Ball;

namespace RiziVari.Game.Golf.Props;

public sealed class CoffinFlickTrigger : Behaviour, IBallTrigger
{
    public CoffinController? controller;

    public void OnBallEnter(BallPhysics ball, Vector3 contactPoint) => controller?.Flick(ball);
}
