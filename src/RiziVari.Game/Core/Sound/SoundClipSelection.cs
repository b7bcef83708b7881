namespace RiziVari.Game.Core;

public enum SoundClipSelection
{
    RandomNoRepeat = 0,
    Random = 1,
}
