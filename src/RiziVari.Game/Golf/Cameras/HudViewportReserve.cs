namespace RiziVari.Game.Golf.Cameras;

/// <summary>
/// Tells the hole's cameras which bands of the screen the heads-up display covers: down from the top to
/// the lowest of <see cref="top"/>, up from the bottom to the highest of <see cref="bottom"/>. A part that is
/// hidden now (a warning, the closed power-ups) still counts, so the view does not jump when it shows.
/// </summary>
public sealed class HudViewportReserve : Behaviour
{
    public List<UiRect> top = new();
    public List<UiRect> bottom = new();

    protected override void OnDisable() => CourseViewport.Reserve(0, 0);

    protected override void LateFrame()
    {
        var height = (float)Input.ScreenHeight;
        if (height <= 0) return;
        var topEdge = height;
        var bottomEdge = 0f;
        foreach (var r in top)
            if (ScreenRectOf(r) is { } s) topEdge = MathF.Min(topEdge, s.YMin);
        foreach (var r in bottom)
            if (ScreenRectOf(r) is { } s) bottomEdge = MathF.Max(bottomEdge, s.YMax);
        CourseViewport.Reserve((height - topEdge) / height, bottomEdge / height);
    }

    /// <summary>
    /// Where the element is on screen: as laid out when shown, or, when hidden, where its anchors would put
    /// it in its shown parent (elements anchored at one point only).
    /// </summary>
    public static Rect? ScreenRectOf(UiRect? r)
    {
        if (r is null) return null;
        if (r.SceneObject.ActiveInHierarchy) return r.Rect.Width > 0 ? r.ScreenRect : null;
        var parent = r.Transform.Parent?.SceneObject.GetComponent<UiRect>();
        if (parent is null || !parent.SceneObject.ActiveInHierarchy || r.AnchorMin != r.AnchorMax) return null;
        var p = parent.ScreenRect;
        var scale = parent.Transform.LossyScale.X;
        var size = r.SizeDelta * scale;
        var min = p.Min + r.AnchorMin * p.Size + r.AnchoredPosition * scale - r.Pivot * size;
        return new Rect(min, size);
    }
}
