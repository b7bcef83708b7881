
namespace RiziVari.Game.Games;

public sealed partial class CasualVsGameController
{
    /// <summary>Season-ranking points of a finished game for its winner, its loser and each player of a tie.</summary>
    public struct GamePrizes
    {
        public int win;
        public int lose;
        public int tie;

        public GamePrizes(int win, int lose, int tie) => (this.win, this.lose, this.tie) = (win, lose, tie);
    }

    public static readonly GamePrizes headToHeadPrizes = new(10, -8, 5);
    public static readonly GamePrizes matchOfTheDayPrizes = new(50, -8, 25);
}
