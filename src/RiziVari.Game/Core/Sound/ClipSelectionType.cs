
/*
 * Sequential wraps to the first clip; SequentialManualReset stays on the last until reset.
 */
namespace RiziVari.Game.Core.Sound;

public enum ClipSelectionType
{
    RandomNoRepeat = 0,
    Sequential = 1,
    SequentialManualReset = 2,
}
