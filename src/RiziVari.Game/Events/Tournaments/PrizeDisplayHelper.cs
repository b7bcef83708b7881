/*
 * Turns a game's outcome into a prize kind, the kind into a number of points, and the points into
 * localised text. The amounts come from the two prize tables of CasualVsGameController, one per
 * game mode, and the string getters share one private formatter. Initialise registers four
 * argument-free getters under function names, so that localised strings can call them.
 */
using System.Globalization;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Games;

namespace RiziVari.Game.Events.Tournaments;

/// <summary>The season points a finished game brings, as a prize kind and as the texts the rows and the scorecard show.</summary>
public static class PrizeDisplayHelper
{
    public enum Prizes
    {
        HeadToHeadWin = 0,
        HeadToHeadLoss = 1,
        MatchOfTheDayWin = 2,
        MatchOfTheDayLoss = 3,
        HeadToHeadTie = 4,
        MatchOfTheDayTie = 5,
        None = 6,
    }

    public static Prizes GetPrize(RiziVariGame game, string playerId)
    {
        // An unfinished game, or a player who is not in it, gives None, which later becomes amount
        // 0 and an empty text.
        if (!game.IsComplete || !game.IsPlayerInGame(playerId)) return Prizes.None;
        // The tie is tested before the winner, so the id comparison decides untied games only;
        // there, a player who is not the winner has lost.
        return game.gameMode switch
        {
            RiziVariGame.GameMode.MatchOfTheDay => game.IsTied ? Prizes.MatchOfTheDayTie
                : game.GetWinner() == playerId ? Prizes.MatchOfTheDayWin : Prizes.MatchOfTheDayLoss,
            RiziVariGame.GameMode.HeadToHead => game.IsTied ? Prizes.HeadToHeadTie
                : game.GetWinner() == playerId ? Prizes.HeadToHeadWin : Prizes.HeadToHeadLoss,
            _ => Prizes.None,
        };
    }

    /// <summary>
    /// Needs only the mode, so it can tell what a win would bring before a game has a result.
    /// </summary>
    public static Prizes GetWinningPrize(RiziVariGame.GameMode mode) => mode switch
    {
        RiziVariGame.GameMode.HeadToHead => Prizes.HeadToHeadWin,
        RiziVariGame.GameMode.MatchOfTheDay => Prizes.MatchOfTheDayWin,
        _ => Prizes.None,
    };

    public static Prizes GetLosingPrize(RiziVariGame.GameMode mode) => mode switch
    {
        RiziVariGame.GameMode.HeadToHead => Prizes.HeadToHeadLoss,
        RiziVariGame.GameMode.MatchOfTheDay => Prizes.MatchOfTheDayLoss,
        _ => Prizes.None,
    };

    public static Prizes GetTiePrize(RiziVariGame.GameMode mode) => mode switch
    {
        RiziVariGame.GameMode.HeadToHead => Prizes.HeadToHeadTie,
        RiziVariGame.GameMode.MatchOfTheDay => Prizes.MatchOfTheDayTie,
        _ => Prizes.None,
    };

    /// <summary>The points of a prize kind; a loss as its size, since the texts say "lose".</summary>
    public static int GetAmount(Prizes prize)
    {
        // The tables are read on every call, so a changed prize shows in the next text built.
        var h2h = CasualVsGameController.headToHeadPrizes;
        var motd = CasualVsGameController.matchOfTheDayPrizes;
        return prize switch
        {
            Prizes.HeadToHeadWin => h2h.win,
            Prizes.HeadToHeadTie => h2h.tie,
            Prizes.HeadToHeadLoss => Math.Abs(h2h.lose),
            Prizes.MatchOfTheDayWin => motd.win,
            Prizes.MatchOfTheDayTie => motd.tie,
            Prizes.MatchOfTheDayLoss => Math.Abs(motd.lose),
            _ => 0,
        };
    }

    /// <summary>
    /// Chooses the wording only. A tie is not a loss here, so it takes the winning text with the
    /// tie's amount.
    /// </summary>
    private static bool IsLoss(Prizes prize) => prize is Prizes.HeadToHeadLoss or Prizes.MatchOfTheDayLoss;

    /// <summary>
    /// None returns before any lookup. Otherwise the amount fills the string's one argument: a
    /// table loss of -1250 becomes 1250 in GetAmount and "1,250" here, with the comma in every
    /// locale because the culture is invariant.
    /// </summary>
    private static string Text(Prizes prize, string winId, string loseId) =>
        prize == Prizes.None ? ""
            : LocalisationManager.GetLocalisedString(IsLoss(prize) ? loseId : winId,
                [GetAmount(prize).ToString("#,##0", CultureInfo.InvariantCulture)]);

    public static string GetPrizeString(Prizes prize) => Text(prize, "ID_HEAD_TO_HEAD_WIN_PRIZE", "ID_HEAD_TO_HEAD_LOSE_PRIZE");

    public static string GetPrizeStringShort(Prizes prize) => Text(prize, "ID_HEAD_TO_HEAD_WIN_PRIZE_SHORT", "ID_HEAD_TO_HEAD_LOSE_PRIZE_SHORT");

    public static string GetRewardString(Prizes prize) => Text(prize, "ID_HEAD_TO_HEAD_WIN_REWARD", "ID_HEAD_TO_HEAD_LOSE_REWARD");

    public static string GetRewardString(RiziVariGame game, string playerId) => GetRewardString(GetPrize(game, playerId));

    public static string GetWinningPrizeHeadToHead() => GetPrizeString(Prizes.HeadToHeadWin);

    public static string GetLossingPrizeHeadToHead() => GetPrizeString(Prizes.HeadToHeadLoss);

    public static string GetWinningPrizeMatchOfTheDay() => GetPrizeString(Prizes.MatchOfTheDayWin);

    public static string GetLosingPrizeMatchOfTheDay() => GetPrizeString(Prizes.MatchOfTheDayLoss);

    /// <summary>Registers the computed prize texts that localised strings may embed.</summary>
    public static void Initialise()
    {
        // The method itself is passed, not its result, so the text is built when the function is
        // called and follows the prizes and language of that moment.
        LocalisationManager.RegisterLocalisationFunction("FUNCTION_HEAD_TO_HEAD_WINNING_PRIZE", GetWinningPrizeHeadToHead);
        LocalisationManager.RegisterLocalisationFunction("FUNCTION_HEAD_TO_HEAD_LOSING_PRIZE", GetLossingPrizeHeadToHead);
        LocalisationManager.RegisterLocalisationFunction("FUNCTION_MATCH_OF_THE_DAY_WINNING_PRIZE", GetWinningPrizeMatchOfTheDay);
        LocalisationManager.RegisterLocalisationFunction("FUNCTION_MATCH_OF_THE_DAY_LOSING_PRIZE", GetLosingPrizeMatchOfTheDay);
    }
}
