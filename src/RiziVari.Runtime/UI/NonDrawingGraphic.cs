namespace RiziVari.Runtime.UI;

/// <summary>An invisible touch area: draws nothing, still receives touches.</summary>
public class NonDrawingGraphic : Graphic
{
    internal sealed override void Populate(UiDrawBuilder builder)
    {
    }
}
