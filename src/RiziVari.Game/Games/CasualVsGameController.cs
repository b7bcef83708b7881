namespace RiziVari.Game.Games;

/// <summary>
/// Online head-to-head games. So far only the season-ranking prizes of a finished game are here; the
/// matches themselves arrive with the online head-to-head work.
/// </summary>
public sealed class CasualVsGameController : Behaviour
{
    /// <summary>Season-ranking points of a finished game.</summary>
    [Serializable]
    public struct GamePrizes
    {
        public int win;
        public int lose;
        public int tie;
    }

    public static readonly GamePrizes headToHeadPrizes = new() { win = 10, lose = -8, tie = 5 };

    public static readonly GamePrizes matchOfTheDayPrizes = new() { win = 50, lose = -8, tie = 25 };
}
