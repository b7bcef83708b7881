namespace RiziVari.Runtime.UI;

/// <summary>Sizes its own rectangle from its content (a layout group's children, or a label's text).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    [SerializeField] private FitMode horizontalFit;
    [SerializeField] private FitMode verticalFit = FitMode.PreferredSize;

    public FitMode HorizontalFit { get => horizontalFit; set => SetLayoutField(ref horizontalFit, value); }

    public FitMode VerticalFit { get => verticalFit; set => SetLayoutField(ref verticalFit, value); }

    internal FitMode Fit(int axis) => axis == 0 ? horizontalFit : verticalFit;
}
