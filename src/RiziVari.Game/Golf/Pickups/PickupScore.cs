using System.Numerics;
using RiziVari.Game.Core.Pools;

namespace RiziVari.Game.Golf.Pickups;

/// <summary>The floating score shown where a token was collected; copies come from and go back to the pool.</summary>
public sealed class PickupScore : ScorePopup
{
    public TextLabel3D? textMesh;

    private Camera? instanceCamera;

    protected override TextLabel3D? Text => textMesh;

    /// <summary>Called on the template.</summary>
    public void Spawn(Vector3 position, int score)
    {
        var copy = ShowCopy(this, position, score);
        copy.instanceCamera = Camera.Main;
    }

    protected override void Frame()
    {
        if (!instanceCamera.Exists() || timeAlive <= 0)
        {
            ObjectPoolManager.DestroyPooled(SceneObject);
            return;
        }
        timeAlive -= (float)Time.DeltaTime;
        // Drifts up as it fades out of its life.
        Transform.Position += new Vector3(0, 1.2f * (float)Time.DeltaTime, 0);
        FollowCamera();
    }
}
