/*
 * Names the stage of a finger's contact that Touch carries.
 */
namespace RiziVari.Runtime.Inputs;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
