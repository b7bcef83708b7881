using System.Numerics;

namespace RiziVari.Runtime.UI;

/// <summary>
/// A drawing layer. A root canvas covers the screen and scales from a phone reference resolution;
/// a nested canvas with <see cref="OverrideSorting"/> draws its subtree in its own place of the
/// global order (and needs its own <see cref="UiRaycaster"/> to receive touches there).
/// </summary>
public sealed class Canvas : Behaviour
{
    [SerializeField] private Vector2 referenceResolution = new(1080, 1920);
    [SerializeField] private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [SerializeField] private float matchWidthOrHeight;
    [SerializeField] private float constantScaleFactor = 1;
    [SerializeField] private int sortOrder;
    [SerializeField] private bool overrideSorting;

    internal int registration;
    /// <summary>Something in this root canvas changed since its last layout.</summary>
    internal bool layoutDirty = true;
    /// <summary>This root's layers of the drawing order as of its last layout (the first <see cref="layerCount"/>).</summary>
    internal readonly List<UiSystem.Layer> layers = new();
    internal int layerCount;

    public Vector2 ReferenceResolution { get => referenceResolution; set => Set(ref referenceResolution, value); }

    public CanvasScaleMode ScaleMode { get => scaleMode; set => Set(ref scaleMode, value); }

    /// <summary>0 matches the reference width, 1 the height, values between blend (logarithmically).</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => Set(ref matchWidthOrHeight, Math.Clamp(value, 0, 1)); }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get => constantScaleFactor; set => Set(ref constantScaleFactor, value > 0 ? value : 1); }

    public int SortOrder { get => sortOrder; set => Set(ref sortOrder, value); }

    /// <summary>A nested canvas takes its own sort order instead of drawing inside its parent canvas.</summary>
    public bool OverrideSorting { get => overrideSorting; set => Set(ref overrideSorting, value); }

    /// <summary>Pixels per canvas unit on the current screen (the root canvas's value for nested ones).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            return root == this ? ComputeScale(Input.ScreenWidth, Input.ScreenHeight) : root.ScaleFactor;
        }
    }

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    internal Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c) return c;
            return null;
        }
    }

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            return constantScaleFactor;
        if (screenWidth <= 0 || screenHeight <= 0) return 1;
        var logW = MathF.Log2(screenWidth / referenceResolution.X);
        var logH = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2, logW + (logH - logW) * matchWidthOrHeight);
    }

    protected override void Awake() => UiRect.Of(SceneObject);

    private static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        UiSystem.ChangedEverywhere();
    }

    protected override void OnEnable() => UiSystem.Register(this);

    protected override void OnDisable() => UiSystem.Unregister(this);
}
