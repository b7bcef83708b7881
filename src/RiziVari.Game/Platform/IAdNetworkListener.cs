
namespace RiziVari.Game.Platform;

/// <summary>What the ad network tells the game about its ads.</summary>
public interface IAdNetworkListener
{
    void OnAdsReady(string placementId);

    void OnAdsDidError(string message);

    void OnAdsDidStart(string placementId);

    void OnAdsDidFinish(string placementId, AdShowResult result);
}
