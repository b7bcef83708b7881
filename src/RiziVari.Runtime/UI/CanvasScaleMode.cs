namespace RiziVari.Runtime.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>Scales from the reference resolution, matching width, height or a blend of both.</summary>
    ScaleWithScreenSize,
}
