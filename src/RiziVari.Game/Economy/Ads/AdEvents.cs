
/*
 * Labels the ad events reported through OnAdEvent, with fixed numbers.
 */
namespace RiziVari.Game.Economy.Ads;

public enum AdEvents
{
    Offer = 0,
    Attempt = 1,
    Started = 2,
    Completed = 3,
    Rewarded = 4,
    Skipped = 5,
    Failed = 6,
    Clicked = 7,
    Closed = 8,
}
