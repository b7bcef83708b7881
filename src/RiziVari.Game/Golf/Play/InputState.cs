namespace RiziVari.Game.Golf;

public enum InputState
{
    None = 0,
    Club = 1,
    Camera = 2,
}
