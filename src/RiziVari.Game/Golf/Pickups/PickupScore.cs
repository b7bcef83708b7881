using System.Numerics;
using RiziVari.Runtime;

namespace RiziVari.Game.Golf.Pickups;

/// <summary>The floating score shown where a token was collected.</summary>
public sealed class PickupScore : ScorePopup
{
    public void Spawn(Vector3 position, int score) => ShowCopy(position, score, out _);

    protected override void Frame()
    {
        if (timeAlive <= 0)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        timeAlive -= (float)Time.DeltaTime;
        FollowCamera();
    }
}
