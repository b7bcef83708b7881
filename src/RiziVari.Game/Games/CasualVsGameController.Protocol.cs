/*
 * Answers the calls that the hole, the pause and the scorecard make on the running online game:
 * continue, exit, pause, purchases and the score display. Nearly all of it works on the shared
 * currentMatchGame, which the resuming and creating code sets beforehand. ContinueFromUI decides
 * whether another hole is played through PlayTurn or the player goes back to the menu. Scores go
 * to the menus' Scorecard screen when there is one, otherwise to a popup kept in the scorecard
 * field.
 */
using System.Globalization;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Analytics;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Golf.PowerUps;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Screens;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;

namespace RiziVari.Game.Games;

public sealed partial class CasualVsGameController
{
    /// <summary>The scene that holds the menus.</summary>
    public const string MainSceneName = "Main";

    /// <summary>
    /// Held only so that CloseScorecard can dismiss it; stays null when the Scorecard screen shows
    /// the result instead.
    /// </summary>
    private UniversalPopup? scorecard;

    /// <summary>
    /// Runs when the player presses continue on the scorecard.
    /// </summary>
    public void ContinueFromUI()
    {
        CloseScorecard();
        var game = currentMatchGame;
        // A game that CreateNewCasualVsGame has just made has no list entry yet, so a missing
        // entry counts as permission to play. An existing entry must allow a turn, and the game
        // itself must agree in either case.
        var entry = game is null ? null : GamesManager.GetMinimalMatch(game.MatchId);
        if (game is not null && (entry is null || entry.CanSubmitTurn) && game.game.CanTakeTurn(LocalPlayer.GetPlayerId()))
        {
            // Stopped first, so that two turns cannot run side by side.
            CommonController.StopAllRoutinesStatic();
            CommonController.StartRoutineStatic(PlayTurn());
        }
        else PostTurnExitGame();
    }

    public void ExitFromUI()
    {
        CloseScorecard();
        if (currentMatchGame is not null) GamesManager.SaveMatch(currentMatchGame);
        ExitGame();
        // What the match's played holes counted (statistics, goals) reaches the cloud now, not at the next pause.
        LoadSaveManager.SaveToCloudAndDisk();
    }

    /// <summary>
    /// Time stops even without a match; only the scorecard needs one. UnpauseGame is the
    /// counterpart, and both ExitGame and PostTurnExitGame also set the time scale back to 1.
    /// </summary>
    public void PauseGame()
    {
        Time.TimeScale = 0;
        if (currentMatchGame is null) return;
        if (ScorecardScreen is { } screen) screen.Push(currentMatchGame.game, true);
        else ShowScorecard(currentMatchGame);
    }

    public void UnpauseGame()
    {
        Time.TimeScale = 1;
        if (ScorecardScreen is { } screen) screen.Back();
        CloseScorecard();
    }

    /// <summary>
    /// A screen counts only when a menu manager owns it, because these screens are reached through
    /// transitions. Inactive ones are found too. Null makes the callers fall back on a popup or a
    /// default choice.
    /// </summary>
    private static T? FindScreen<T>() where T : Menu => SceneObject.FindAll<T>(includeInactive: true).FirstOrDefault(m => m.Manager is not null);

    private static Scorecard? ScorecardScreen => FindScreen<Scorecard>();

    private static WorldSelectMenu? WorldSelectScreen => FindScreen<WorldSelectMenu>();

    private static ChallengeScreen? ChallengeScreenMenu => FindScreen<ChallengeScreen>();

    /// <summary>The world picker when the menus have it; otherwise every unlocked world, mixed.</summary>
    private static void SelectWorld(Action<string> selected, string playText, RiziVariGame.GameMode mode, WorldFilter available, List<string>? players)
    {
        if (WorldSelectScreen is { } picker) picker.SelectWorld(selected, playText, mode, available, players);
        else selected(CourseManager.MixAndMatchWorld);
    }

    public void OnCurrencyCollected(string currencyKey, int quantity) => CurrencyManager.AddCurrencyUnsynced(currencyKey, quantity);

    /// <summary>
    /// The power-up is granted and the analytics are logged only inside the purchase callback, so a
    /// purchase that does not go through leaves no trace in either.
    /// </summary>
    public void OnTryPurchasePowerUp(string currencyKey, int price, Action? success, string powerUp) =>
        CurrencyManager.TryPurchase(currencyKey, price, () =>
        {
            success?.Invoke();
            AnalyticsManager.ResourceSinkEvent(currencyKey, price, AnalyticsConstants.ItemCategories.CasualVsMode, powerUp);
            AnalyticsManager.LogCustomEvent("Metric_CasualVsMode_PowerUp", price);
        }, false);

    public int GetCurrentPlayerCurrency(string currencyKey) => CurrencyManager.GetCurrencyQuantity(currencyKey);

    public RiziVariGame.GameType GetGameType() => RiziVariGame.GameType.CasualVsGame;

    /// <summary>
    /// HeadToHead stands in while no match is loaded.
    /// </summary>
    public RiziVariGame.GameMode GetGameMode() => currentMatchGame?.game.gameMode ?? RiziVariGame.GameMode.HeadToHead;

    public void ShowScorecard()
    {
        if (currentMatchGame is not null) ShowScorecard(currentMatchGame);
    }

    /// <summary>
    /// Only a match that may be abandoned and is in the games list goes to the backend script;
    /// anything else, such as a game not yet created there, is simply left.
    /// </summary>
    public void AbandonMatch()
    {
        if (currentMatchGame is { } current && current.CanBeAbandoned() && GamesManager.HasMinimalMatch(current.MatchId))
        {
            AbandonMatch(current.MatchId);
            return;
        }
        ExitGame();
    }

    /// <summary>The two players' totals; continue plays on or goes back to the menu.</summary>
    public void ShowScorecard(RiziVariMatchGame matchGame)
    {
        // PlayTurn calls this from its own routine. Stopping that routine does not cut off the
        // code after the call, which runs on to its next yield.
        CommonController.StopAllRoutinesStatic();
        // The popup's continue button acts through CommonController, so this controller has to be
        // the current one by then.
        CommonController.SetCurrentController(this);
        PowerUpHUDToggle.HidePowerUps();
        CloseScorecard();
        // A display without a manager is not part of the menu transitions, so it is switched off
        // here by hand and on again in ShowHoleScreen.
        if (holeHud is not null && holeHud.Manager is null) holeHud.SceneObject.SetActive(false);
        if (ScorecardScreen is { } screen)
        {
            screen.Show(matchGame.game);
            return;
        }
        var game = matchGame.game;
        var lines = game.playerIds.Select(id =>
            RiziVariPlayerManager.GetRiziVariPlayer(id).DisplayName + "  " + game.GetScoreForPlayer(id).ToString("#,##0", CultureInfo.CurrentCulture));
        // An unfinished game gets the play text as its heading; a tie is tested before the winner.
        var heading = !game.IsComplete ? WorldSelectButtonText
            : game.IsTied ? "ID_MATCH_RESULT_TIED"
            : game.GetWinner() == LocalPlayer.GetPlayerId() ? "ID_MATCH_RESULT_WON" : "ID_MATCH_RESULT_LOST";
        scorecard = UniversalPopupHelper.UniversalPopup?.Instantiate()
            .SetHeading(heading)
            .SetMessage(string.Join("\n", lines))
            .SetButtonOption("ID_CONTINUE", CommonController.ContinueFromUIStatic, UniversalPopupHelper.UniversalPopupButtonGreen)
            .Show();
    }

    /// <summary>The game list's row of an online game: its stored match, when there is one.</summary>
    public static void ShowScorecard(RiziVariGame game)
    {
        // Without a stored match or a controller nothing happens, and currentMatchGame keeps its
        // value.
        if (GamesManager.GetMatchGame(game.gameId) is { } matchGame && Ensure() is { } controller)
        {
            currentMatchGame = matchGame;
            controller.ShowScorecard(matchGame);
        }
    }

    /// <summary>
    /// Clearing the field makes a second call harmless, which matters because continue, exit and
    /// each new scorecard all call this.
    /// </summary>
    private void CloseScorecard()
    {
        if (scorecard.Exists()) scorecard!.Dismiss();
        scorecard = null;
    }

    /// <summary>
    /// The same three states that HasLimitActiveMatches counts.
    /// </summary>
    internal static bool IsActiveState(string state) => state is MatchStates.WAITING or MatchStates.READY or MatchStates.IN_PROGRESS;
}
