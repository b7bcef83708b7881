/*
 * Brings the ball to a stop: the overload without a point turns a rest on out-of-bounds ground
 * into a death, while the other settles the ball at the point given.
 */
using System.Numerics;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Golf.Ball;

public sealed partial class BallPhysics
{
    public void Rest()
    {
        if (ExternalController) return;
        if (groundTag == "OutOfBounds")
        {
            Death(outOfBoundsDeath);
            return;
        }
        Rest(Position);
    }

    public void Rest(Vector3 point)
    {
        if (ExternalController) return;
        var p = new KeyframeVector3(point);
        if (body is not null)
        {
            body.Position = p.GetVector3();
            body.Velocity = Vector3.Zero;
        }
        IsKinematic = true;
        InMotion = false;
        isAlive = true;
        Hole.Current?.DeactivateBigHole();
        ballMagnet?.SetActive(false);
        powerStrikeEffect?.SetActive(false);
        // A ball in the cup gets no AtRest, so RespawnAtLastLocation cannot pick the cup.
        if (!inHole) Record(KeyframeType.AtRest, p);
    }
}
