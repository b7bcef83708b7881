namespace RiziVari.Game.Core.Config;

/// <summary>Definition asset holding the build number; nothing in the game reads it.</summary>
public sealed class ApplicationVariables : Asset
{
    public int buildNumber;
}
