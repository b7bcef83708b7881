namespace RiziVari.Game.Platform;

/// <summary>
/// Keeps a screen's content clear of what covers the top of the screen: its rect's top edge moves down by
/// the covered units times <see cref="influence"/>.
/// </summary>
public sealed class SafeAreaPadding : Behaviour
{
    public float influence = 1;

    private float topOffset;
    private bool captured;

    protected override void Awake() => Capture();

    protected override void OnEnable() => Apply();

    protected override void LateFrame() => Apply();

    private void Capture()
    {
        if (captured || GetComponent<UiRect>() is not { } rect) return;
        topOffset = rect.OffsetMax.Y;
        captured = true;
    }

    public void Apply()
    {
        Capture();
        if (GetComponent<UiRect>() is not { } rect) return;
        var wanted = topOffset - influence * SafeArea.TopCoveredUnits;
        if (rect.OffsetMax.Y != wanted) rect.OffsetMax = new System.Numerics.Vector2(rect.OffsetMax.X, wanted);
    }
}
