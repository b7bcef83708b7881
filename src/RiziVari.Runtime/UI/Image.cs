using System.Numerics;

namespace RiziVari.Runtime.UI;

/// <summary>
/// A tinted rectangle: plain or rounded, or a named sprite (9-sliced when it has borders),
/// optionally rotated about its pivot for drawing and hit testing.
/// </summary>
public class Image : Graphic
{
    [SerializeField] private string sprite = "";
    [SerializeField] private Vector4 border;
    [SerializeField] private float cornerRadius;
    [SerializeField] private float rotation;
    [SerializeField] private float alphaHitTestMinimumThreshold;

    /// <summary>Name of a sprite under content/sprites; empty draws a flat or rounded rectangle.</summary>
    public string Sprite { get => sprite; set => sprite = value ?? ""; }

    /// <summary>9-slice borders in canvas units: left, bottom, right, top.</summary>
    public Vector4 Border { get => border; set => border = value; }

    /// <summary>Corner radius in canvas units (0 = square corners).</summary>
    public float CornerRadius { get => cornerRadius; set => cornerRadius = Math.Max(0, value); }

    /// <summary>Extra rotation in degrees, counter-clockwise about the pivot; children are not rotated.</summary>
    public float Rotation { get => rotation; set => rotation = value; }

    /// <summary>Touches on parts less opaque than this pass through (0 = the whole rectangle counts).</summary>
    public float AlphaHitTestMinimumThreshold { get => alphaHitTestMinimumThreshold; set => alphaHitTestMinimumThreshold = value; }

    /// <summary>Optional sprite alpha lookup (sprite name, uv 0..1) the window supplies; headless sprites are opaque.</summary>
    public static Func<string, Vector2, float>? SpriteAlphaQuery { get; set; }

    internal override Matrix4x4 DrawMatrix() =>
        rotation == 0 ? Transform.LocalToWorld : Matrix4x4.CreateRotationZ(rotation * MathF.PI / 180f) * Transform.LocalToWorld;

    internal override void Populate(UiDrawBuilder builder)
    {
        var r = Rect.Rect;
        var m = DrawMatrix();
        var shadow = GetComponent<Shadow>();
        if (shadow is { IsActiveAndEnabled: true }) builder.AddShadow(m, r, cornerRadius, shadow);
        var gradient = GetComponent<Gradient>();
        var c = DrawColor;
        if (string.IsNullOrEmpty(sprite))
        {
            if (gradient is { IsActiveAndEnabled: true })
                builder.AddRect(m, r, c * gradient.ColorA, c * gradient.ColorB, gradient.Direction, cornerRadius);
            else
                builder.AddRect(m, r, c, c, GradientDirection.None, cornerRadius);
        }
        else
        {
            builder.AddSprite(m, r, c, sprite, border, cornerRadius);
        }
    }

    protected override bool IsRaycastLocationValid(Vector2 local)
    {
        var threshold = alphaHitTestMinimumThreshold;
        if (threshold <= 0) return true;
        if (threshold > 1) return false;
        var r = Rect.Rect;
        if (cornerRadius > 0 && OutsideCorner(local, r, cornerRadius)) return false;
        if (string.IsNullOrEmpty(sprite) || SpriteAlphaQuery is null) return true;
        var uv = new Vector2((local.X - r.X) / Math.Max(r.Width, 1e-6f), (local.Y - r.Y) / Math.Max(r.Height, 1e-6f));
        return SpriteAlphaQuery(sprite, uv) >= threshold;
    }

    private static bool OutsideCorner(Vector2 p, Rect r, float radius)
    {
        radius = Math.Min(radius, Math.Min(r.Width, r.Height) * 0.5f);
        var cx = Math.Clamp(p.X, r.XMin + radius, r.XMax - radius);
        var cy = Math.Clamp(p.Y, r.YMin + radius, r.YMax - radius);
        var d = p - new Vector2(cx, cy);
        return d.LengthSquared() > radius * radius;
    }
}
