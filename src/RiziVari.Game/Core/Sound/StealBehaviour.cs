
namespace RiziVari.Game.Core.Sound;

/// <summary>What a request does when its definition already holds its voice limit.</summary>
public enum StealBehaviour
{
    Oldest = 0,
    LowestPriority = 1,
    DoNotPlay = 2,
}
