using System.Globalization;
using System.Numerics;
using RiziVari.Runtime;
using RiziVari.Runtime.Animation;
using RiziVari.Runtime.Cameras;
using RiziVari.Runtime.Rendering;

namespace RiziVari.Game.Golf.Pickups;

/// <summary>What the floating pickup score and the sunk-score pop-up share: a pooled copy with a text and a life.</summary>
public abstract class ScorePopup : Behaviour
{
    public AnimationPlayer? animator;

    /// <summary>Life of a copy whose animator has no state to time it by.</summary>
    public float defaultDuration = 1.5f;

    protected float timeAlive;

    protected abstract TextLabel3D? Text { get; }

    /// <summary>A pooled copy of this template at the point, turned as the main camera is, showing the score.</summary>
    protected T ShowCopy<T>(T template, Vector3 position, int score) where T : ScorePopup
    {
        var rotation = Camera.Main?.Transform.Rotation ?? Quaternion.Identity;
        var copy = ObjectPoolManager.InstanceExists()
            ? ObjectPoolManager.InstantiatePooled(template, position, rotation)!
            : SceneObject.Instantiate(template.SceneObject, position, rotation).GetComponent<T>()!;
        if (copy.Text is not null) copy.Text.Text = score.ToString(CultureInfo.InvariantCulture);
        if (copy.animator is not null && copy.animator.HasState("Show")) copy.animator.Play("Show");
        copy.timeAlive = copy.animator is { CurrentStateLength: > 0 } a ? a.CurrentStateLength : copy.defaultDuration;
        copy.SceneObject.SetActive(true);
        return copy;
    }

    protected void FollowCamera()
    {
        var camera = Camera.Main;
        if (camera is not null) Transform.Rotation = camera.Transform.Rotation;
    }
}
