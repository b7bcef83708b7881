/*
 * Names what a held press drives: nothing, the stroke aim or the camera pan.
 */
namespace RiziVari.Game.Golf.Play;

public enum InputState
{
    None = 0,
    Club = 1,
    Camera = 2,
}
