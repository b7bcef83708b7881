/*
 * Input.BuildTouches chooses a phase by comparing this frame's touch positions with the last.
 */
namespace RiziVari.Runtime;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
