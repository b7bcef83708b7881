
/*
 * Selects whether Rotate.Phase wraps from 1 to 0 or runs back.
 */
namespace RiziVari.Game.Golf.Decorations;

public sealed partial class Rotate
{
    public enum LoopType
    {
        Loop = 0,
        PingPong = 1,
    }
}
