
namespace RiziVari.Game.Platform;

/// <summary>An account of the social identity provider: its id and the name it shows.</summary>
public sealed class SocialAccount
{
    public string id = "";
    public string name = "";
}
