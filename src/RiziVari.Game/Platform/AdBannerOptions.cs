
namespace RiziVari.Game.Platform;

/// <summary>The callbacks a shown banner reports through.</summary>
public sealed class AdBannerOptions
{
    public Action? showCallback;
    public Action? hideCallback;
    public Action? clickCallback;
}
