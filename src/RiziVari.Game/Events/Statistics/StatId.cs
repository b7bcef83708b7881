
/*
 * Numbers the play counters; StatManager's static constructor logs names that share a value,
 * leaving out the two zeros.
 */
namespace RiziVari.Game.Events.Statistics;

public enum StatId
{
    NotSet = 0,
    TestingDuplicateValue = 0,
    HoleInOne = 1,
    PurpleGemCollected = 2,
    CoinCollected = 3,
    PowerupActivated = 4,
    BeatScoreHole = 5,
    CoffinSprung = 6,
    BallRestInSand = 7,
    AllCoinsCollected = 8,
    WinOnlineMatchDesertPyramids = 9,
    HoleComplete = 10,
    MulliganHoleInOne = 11,
}
