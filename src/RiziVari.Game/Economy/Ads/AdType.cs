/*
 * Tells listeners of the ad events which kind of ad is concerned.
 */
namespace RiziVari.Game.Economy.Ads;

public enum AdType
{
    Interstitial = 0,
    RewardedVideo = 1,
    OfferWall = 2,
    Banner = 3,
}
