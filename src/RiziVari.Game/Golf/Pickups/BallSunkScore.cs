using System.Numerics;
using RiziVari.Runtime;
using RiziVari.Runtime.Cameras;

namespace RiziVari.Game.Golf.Pickups;

/// <summary>The pop-up shown when the ball is sunk or the stroke limit ends the hole.</summary>
public sealed class BallSunkScore : ScorePopup
{
    public float Duration { get; private set; }

    /// <summary>Shows a copy one unit in front of the point, towards the camera, and returns it.</summary>
    public BallSunkScore Spawn(Vector3 position, int score)
    {
        var camera = Camera.Main;
        var at = camera is null ? position : position - camera.Transform.Forward;
        ShowCopy(at, score, out var copy);
        var sunk = (BallSunkScore)copy;
        sunk.Duration = sunk.timeAlive;
        return sunk;
    }

    protected override void Frame()
    {
        if (timeAlive <= 0 || Camera.Main is null)
        {
            SceneObject.SetActive(false);
            return;
        }
        timeAlive -= (float)Time.DeltaTime;
        FollowCamera();
    }
}
