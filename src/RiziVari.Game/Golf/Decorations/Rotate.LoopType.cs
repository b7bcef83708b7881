namespace RiziVari.Game.Golf;

public sealed partial class Rotate
{
    public enum LoopType
    {
        Loop = 0,
        PingPong = 1,
    }
}
