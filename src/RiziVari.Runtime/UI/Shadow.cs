using System.Numerics;

namespace RiziVari.Runtime.UI;

/// <summary>A soft drop shadow drawn under the image of the same object.</summary>
public sealed class Shadow : Behaviour
{
    [SerializeField] private Color color = new(0.02f, 0.06f, 0.2f, 0.3f);
    [SerializeField] private Vector2 offset = new(0, -14);
    [SerializeField] private float softness = 40;
    [SerializeField] private float spread;

    public Color Color { get => color; set => color = value; }

    /// <summary>Offset in canvas units (y up: negative is below).</summary>
    public Vector2 Offset { get => offset; set => offset = value; }

    /// <summary>Blur width in canvas units.</summary>
    public float Softness { get => softness; set => softness = Math.Max(0, value); }

    /// <summary>Grows the shadow beyond the image on every side, canvas units.</summary>
    public float Spread { get => spread; set => spread = value; }
}
