namespace RiziVari.Game.Screens;

/// <summary>
/// Keeps the whole reference page on screen: a window wider than the page's shape scales to its height,
/// a narrower one to its width, so a wide window never cuts the bottom off a screen.
/// </summary>
public sealed class CanvasFit : Behaviour
{
    protected override void OnEnable() => Fit();

    protected override void Frame() => Fit();

    private void Fit()
    {
        if (GetComponent<Canvas>() is not { } canvas || Input.ScreenWidth <= 0 || Input.ScreenHeight <= 0) return;
        var reference = canvas.ReferenceResolution;
        var wide = Input.ScreenWidth / (float)Input.ScreenHeight > reference.X / reference.Y;
        canvas.MatchWidthOrHeight = wide ? 1 : 0;
    }
}
