
/*
 * Names the stages of the coffin's cycle that Flick, Eat and Close check before acting.
 */
namespace RiziVari.Game.Golf.Props;

public sealed partial class CoffinController
{
    public enum CoffinState
    {
        Closed = 0,
        Open = 1,
        Eating = 2,
    }
}
