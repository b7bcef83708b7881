/*
 * Puts the ball at a point, held kinematic until a shot frees it; Spawn adds the effect and
 * keyframe to ResetBall and closes any big hole.
 */
using System.Numerics;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Golf.Ball;

public sealed partial class BallPhysics
{
    /// <summary>Puts the ball still at the point, records nothing.</summary>
    public void ResetBall(Vector3 point)
    {
        // Cancels a respawn still counting its steps, which would otherwise move the ball away
        // from this point later.
        StopAllRoutines();
        if (body is not null)
        {
            body.Position = point;
            body.Velocity = Vector3.Zero;
        }
        else
        {
            Transform.Position = point;
        }
        IsKinematic = true;
        IsVisible = true;
        InMotion = false;
        InHole = false;
        ExternalController = false;
        spawned = true;
        isAlive = true;
        SceneObject.SetActive(true);
        powerStrikeEffect?.SetActive(false);
        ballTrail?.Clear();
    }

    public void Spawn(Vector3 point)
    {
        var p = new KeyframeVector3(point);
        GolfEffects.Spawn(spawn, point);
        ResetBall(p.GetVector3());
        Record(KeyframeType.Spawn, p);
        Hole.Current?.DeactivateBigHole();
    }
}
