using System.Globalization;
using System.Numerics;
using RiziVari.Game.Core.Pools;

namespace RiziVari.Game.Golf.Pickups;

/// <summary>What the floating pickup score and the sunk-score pop-up share: a pooled copy with a text and a life.</summary>
public abstract class ScorePopup : Behaviour
{
    public AnimationPlayer? animator;

    /// <summary>Life of a copy whose animator has no state to time it by.</summary>
    public float defaultDuration = 1.5f;

    protected float timeAlive;

    /// <summary>Pixels kept between two pop-ups on screen.</summary>
    private const float Gap = 4f;

    private static readonly List<ScorePopup> Shown = new();

    static ScorePopup() => Engine.ResetHooks += Shown.Clear;

    protected abstract TextLabel3D? Text { get; }

    protected override void OnEnable() => Shown.Add(this);

    protected override void OnDisable() => Shown.Remove(this);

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
        copy.KeepClear();
        return copy;
    }

    /// <summary>
    /// Keeps a new pop-up from covering one already shown: the sunk score takes the stage from floating
    /// pickup scores, and any other pop-up rises above those it would cover.
    /// </summary>
    private void KeepClear()
    {
        if (this is BallSunkScore)
        {
            foreach (var other in Shown.ToList())
                if (other is PickupScore && other.SceneObject.ActiveSelf) ObjectPoolManager.DestroyPooled(other.SceneObject);
            return;
        }
        var camera = Camera.Main;
        if (camera is null) return;
        var up = camera.Transform.Up;
        for (var pass = 0; pass < Shown.Count; pass++)
        {
            var mine = ScreenRect(camera);
            if (mine is not { } me) return;
            var rise = 0f;
            foreach (var other in Shown)
            {
                if (other == this || other.ScreenRect(camera) is not { } them) continue;
                var overlap = Rect.Intersect(me, them);
                if (overlap.Width > 0 && overlap.Height > 0) rise = MathF.Max(rise, them.YMax + Gap - me.YMin);
            }
            if (rise <= 0) return;
            // Pixels to world units at the pop-up's depth.
            var a = camera.WorldToScreenPoint(Transform.Position);
            var b = camera.WorldToScreenPoint(Transform.Position + up);
            var perUnit = MathF.Max(1e-3f, b.Y - a.Y);
            Transform.Position += up * (rise / perUnit);
        }
    }

    /// <summary>The screen rectangle (pixels, from the bottom left) that the pop-up's texts cover, or none off screen.</summary>
    public Rect? ScreenRect(Camera camera)
    {
        Rect? box = null;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        foreach (var label in SceneObject.GetComponentsInChildren<TextLabel3D>())
        {
            if (string.IsNullOrEmpty(label.Text)) continue;
            var height = label.Size * MathF.Abs(label.Transform.LossyScale.Y);
            var width = TextMetrics.Measurer.Width(label.Text, TextMetrics.BoldFont, height) + 2 * label.OutlineWidth * height;
            var centre = label.Transform.Position;
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            foreach (var (x, y) in new[] { (-0.5f, -0.5f), (0.5f, -0.5f), (-0.5f, 0.5f), (0.5f, 0.5f) })
            {
                var s = camera.WorldToScreenPoint(centre + right * (x * width) + up * (y * height));
                if (s.Z <= 0) return null;
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
            var r = Rect.FromMinMax(min, max);
            box = box is { } acc ? Rect.FromMinMax(Vector2.Min(acc.Min, r.Min), Vector2.Max(acc.Max, r.Max)) : r;
        }
        return box;
    }

    protected void FollowCamera()
    {
        var camera = Camera.Main;
        if (camera is not null) Transform.Rotation = camera.Transform.Rotation;
    }
}
