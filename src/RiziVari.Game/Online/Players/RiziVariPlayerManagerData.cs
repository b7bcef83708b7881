
namespace RiziVari.Game.Online.Players;

/// <summary>The content of the player cache file.</summary>
[Serializable]
public class RiziVariPlayerManagerData
{
    public List<RiziVariPlayerProfile> profileList = new();
}
