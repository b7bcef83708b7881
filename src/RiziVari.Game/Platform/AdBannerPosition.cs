
/*
 * Names the two banner positions; zero makes TopCenter the unset default.
 */
namespace RiziVari.Game.Platform;

public enum AdBannerPosition
{
    TopCenter = 0,
    BottomCenter = 1,
}
