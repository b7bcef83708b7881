namespace RiziVari.Runtime.Rendering;

/// <summary>
/// Text in the 3D scene at its object's position: <see cref="Size"/> is the height of a line in world
/// units (times the object's scale). It reads along the object's right axis, or faces the camera.
/// </summary>
public sealed class TextLabel3D : Behaviour
{
    public string Text = "";
    public float Size = 1;
    public Color Color = Color.White;
    public TextAlign3D Alignment = TextAlign3D.Center;

    /// <summary>Turn to face the camera every frame instead of keeping the object's rotation.</summary>
    public bool FaceCamera;

    /// <summary>Draw over the scene instead of being hidden behind nearer surfaces.</summary>
    public bool AlwaysOnTop;

    /// <summary>A rim of this colour around every glyph, so the text reads on any ground.</summary>
    public Color OutlineColor = new(0, 0, 0, 0);

    /// <summary>Width of the rim as a share of the line height; 0 for none.</summary>
    public float OutlineWidth;

    public static IReadOnlyList<TextLabel3D> All
    {
        get
        {
            RenderRegistry.Ensure();
            return RenderRegistry.Labels;
        }
    }

    protected override void OnEnable()
    {
        RenderRegistry.Ensure();
        RenderRegistry.Labels.Add(this);
    }

    protected override void OnDisable() => RenderRegistry.Labels.Remove(this);
}
