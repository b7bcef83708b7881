
namespace RiziVari.Game.Golf.Recording;

/// <summary>The ball events of the shot record; stored as numbers, so the values never change.</summary>
public enum KeyframeType
{
    None = 0,
    Spawn = 1,
    Putt = 2,
    EnterHole = 3,
    Mulligan = 4,
    AtRest = 5,
    Death = 6,
    Impulse = 7,
    BigHole = 8,
    ChipShot = 9,
    Stop = 10,
    Boost = 11,
    Hop = 12,
    Bomb = 13,
    Magnet = 14,
    LongShot = 15,
}
