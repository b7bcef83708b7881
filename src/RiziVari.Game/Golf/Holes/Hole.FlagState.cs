
/*
 * OnTriggerExit sets DelayDown, which Hole.Frame turns into Down after about a second.
 */
namespace RiziVari.Game.Golf.Holes;

public sealed partial class Hole
{
    public enum FlagState
    {
        Up = 0,
        Down = 1,
        DelayDown = 2,
    }
}
