/*
 * Stores one ball event as a type number and up to two quantised vectors, and plays it back on a
 * ball. SetState picks the ball method that matches the type and feeds it Point and Velocity. The
 * other playback methods ignore the type and use only what they need from the points.
 */
using System.Numerics;
using RiziVari.Game.Golf.Ball;

namespace RiziVari.Game.Golf.Recording;

/// <summary>A ball event and its points: element 0 the position, element 1 (when present) the velocity.</summary>
[Serializable]
public sealed class BallKeyframe
{
    public List<KeyframeVector3> points = new();
    public int KeyFrameType;

    public BallKeyframe()
    {
    }

    public BallKeyframe(KeyframeType type, KeyframeVector3? point = null, KeyframeVector3? velocity = null)
    {
        Reset();
        KeyframeType = type;
        if (point is not null) points.Add(point);
        // Points are told apart by index alone, so a velocity given without a point would land at
        // 0 and be read as the position.
        if (velocity is not null) points.Add(velocity);
    }

    public void Reset()
    {
        KeyFrameType = (int)KeyframeType.None;
        points ??= new List<KeyframeVector3>();
        points.Clear();
    }

    /// <summary>
    /// A typed view of KeyFrameType, which holds the plain number; it has no storage of its own.
    /// </summary>
    public KeyframeType KeyframeType
    {
        get => (KeyframeType)KeyFrameType;
        set => KeyFrameType = (int)value;
    }

    /// <summary>
    /// A missing element reads as zero instead of throwing, and the same goes for Velocity.
    /// </summary>
    public Vector3 Point => points is { Count: > 0 } ? points[0].GetVector3() : Vector3.Zero;

    public Vector3 Velocity => points is { Count: > 1 } ? points[1].GetVector3() : Vector3.Zero;

    /// <summary>Re-enacts the event on the ball with the recorded numbers.</summary>
    public void SetState(BallPhysics ball)
    {
        // None and Magnet have no case, so they leave the ball untouched.
        switch (KeyframeType)
        {
            case KeyframeType.Spawn: ball.Spawn(Point); break;
            case KeyframeType.Putt: ball.Putt(Point, Velocity); break;
            case KeyframeType.EnterHole: ball.OnEnterHole(Point, Velocity); break;
            case KeyframeType.Mulligan: ball.Mulligan(Point); break;
            case KeyframeType.AtRest: ball.Rest(Point); break;
            // Death and Stop act where the re-enacting ball is, not at the recorded point.
            case KeyframeType.Death: ball.Dead(); break;
            case KeyframeType.Impulse: ball.Impulse(Point, Velocity); break;
            case KeyframeType.BigHole: ball.BigHole(); break;
            case KeyframeType.ChipShot: ball.ChipShot(); break;
            case KeyframeType.Stop: ball.Stop(); break;
            case KeyframeType.Boost: ball.Boost(Point, Velocity); break;
            case KeyframeType.Hop: ball.Hop(Point, Velocity); break;
            case KeyframeType.Bomb: ball.Bomb(Point); break;
            case KeyframeType.LongShot: ball.LongShot(); break;
        }
    }

    /// <summary>
    /// Puts the ball at the recorded point whatever the event was, without re-enacting it.
    /// </summary>
    public void InitialiseState(BallPhysics ball) => ball.ResetBall(Point);

    /// <summary>
    /// Works from a keyframe of any type, since only its point is used.
    /// </summary>
    public void Respawn(BallPhysics ball) => ball.Spawn(Point);

    public void Mulligan(BallPhysics ball) => ball.Mulligan(Point);

    public void BigHole(BallPhysics ball) => ball.BigHole();

    public void Impulse(BallPhysics ball) => ball.Impulse(Point, Velocity);
}
