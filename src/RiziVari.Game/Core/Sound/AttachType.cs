
namespace RiziVari.Game.Core.Sound;

public enum AttachType
{
    /// <summary>The voice follows its source object.</summary>
    Attached = 0,
    /// <summary>The voice plays at the manager.</summary>
    Global = 1,
}
