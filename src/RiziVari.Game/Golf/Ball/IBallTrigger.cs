using System.Numerics;

namespace RiziVari.Game.Golf.Ball;

/// <summary>A course prop that the moving ball reports itself to when its trigger probe meets the prop.</summary>
public interface IBallTrigger
{
    void OnBallEnter(BallPhysics ball, Vector3 point);
}
