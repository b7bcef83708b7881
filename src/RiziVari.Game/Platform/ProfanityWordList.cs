
namespace RiziVari.Game.Platform;

/// <summary>The words a display name may not contain; content, so it can grow without a build.</summary>
public class ProfanityWordList : Asset
{
    public string[] words = [];
}
