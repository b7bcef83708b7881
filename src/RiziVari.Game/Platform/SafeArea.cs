
namespace RiziVari.Game.Platform;

/// <summary>Safe-area padding of the screen: a desktop window has no notch or rounded corners.</summary>
public static class SafeArea
{
    /// <summary>Padding in pixels (left, bottom, right, top); all zero here.</summary>
    public static (float Left, float Bottom, float Right, float Top) Padding => (0, 0, 0, 0);

    /// <summary>Layout units at the top of the screen that the ad network's banner strip covers while it shows.</summary>
    public static float TopCoveredUnits => AdNetwork.BannerVisible && AdNetwork.BannerPosition == AdBannerPosition.TopCenter ? AdNetwork.BannerHeight : 0;
}
