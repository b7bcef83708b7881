
/*
 * Names the idle motions that PickupToken.Idle turns into a spin angle and height offset.
 */
namespace RiziVari.Game.Golf.Pickups;

public sealed partial class PickupToken
{
    public enum RotationAnimationType
    {
        None = 0,
        Constant = 1,
        Wave = 2,
    }

    public enum PositionAnimationType
    {
        None = 0,
        Float = 1,
    }
}
