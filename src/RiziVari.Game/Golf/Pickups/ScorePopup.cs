using System.Numerics;
using RiziVari.Runtime;
using RiziVari.Runtime.Animation;
using RiziVari.Runtime.Cameras;
using RiziVari.Runtime.Rendering;

namespace RiziVari.Game.Golf.Pickups;

/// <summary>What the floating pickup score and the sunk-score pop-up share: a text, an animation and a life.</summary>
public abstract class ScorePopup : Behaviour
{
    public TextLabel3D? textMesh;
    public AnimationPlayer? animator;

    /// <summary>Life of a copy without an animation.</summary>
    public float defaultDuration = 1.5f;

    protected float timeAlive;

    protected SceneObject ShowCopy(Vector3 position, int score, out ScorePopup copy)
    {
        var camera = Camera.Main;
        var rotation = camera?.Transform.Rotation ?? Quaternion.Identity;
        var obj = SceneObject.Instantiate(SceneObject, position, rotation);
        copy = (ScorePopup)obj.GetComponent(GetType())!;
        if (copy.textMesh is not null) copy.textMesh.Text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        copy.timeAlive = copy.animator is { CurrentStateLength: > 0 } a ? a.CurrentStateLength : copy.defaultDuration;
        return obj;
    }

    protected void FollowCamera()
    {
        var camera = Camera.Main;
        if (camera is not null) Transform.Rotation = camera.Transform.Rotation;
    }
}
