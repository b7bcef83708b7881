namespace RiziVari.Runtime.UI;

/// <summary>A gradient effect on the image of the same object while enabled; colours multiply the image's tint.</summary>
public sealed class Gradient : Behaviour
{
    [SerializeField] private Color colorA = Color.White;
    [SerializeField] private Color colorB = new(0.8f, 0.8f, 0.8f);
    [SerializeField] private GradientDirection direction = GradientDirection.Vertical;

    public Color ColorA { get => colorA; set => colorA = value; }

    public Color ColorB { get => colorB; set => colorB = value; }

    public GradientDirection Direction { get => direction; set => direction = value; }
}
