
/*
 * Two named ways to pick a clip, with RandomNoRepeat as the default value.
 */
namespace RiziVari.Game.Core.Sound;

public enum SoundClipSelection
{
    RandomNoRepeat = 0,
    Random = 1,
}
