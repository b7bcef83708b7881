/*
 * Drives a single-player game from entry to exit. ResumeCurrentGame shows the challenge screen or
 * passes on to the scorecard or the next hole; ContinueFromUI then decides between playing,
 * leaving and removing a complete game. PlayTurn loads and plays one hole as a routine, and hands
 * over to FinishTurn once the local player can take no further turn. The steps read the static
 * currentGame, which has to be set before they start. Each new flow first stops the running
 * routines, so that two flows do not run at once.
 */
using System.Collections;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Economy.Analytics;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Games;

public sealed partial class SinglePlayerGameController
{
    /// <summary>
    /// Takes control and stops running routines even when there is no current game. A player who
    /// already has turns skips both the challenge screen and the match-start event.
    /// </summary>
    protected override void ResumeCurrentGame()
    {
        CommonController.SetCurrentController(this);
        CommonController.StopAllRoutinesStatic();
        if (currentGame is null) return;
        if (currentGame.HasPlayerGotAnyTurns(LocalPlayer.GetPlayerId()))
        {
            ResumeCurrentGameContinued();
            return;
        }
        AnalyticsManager.LogCustomEvent("Metric_SinglePlayer_MatchStart", 1);
        Challenge?.Display(currentGame, ResumeCurrentGameContinued, null, "", "");
    }

    /// <summary>
    /// Serves as the accept callback of the challenge screen as well as a direct call. A game with
    /// turns opens on its scorecard, one without goes through ContinueFromUI to its first hole.
    /// </summary>
    private void ResumeCurrentGameContinued()
    {
        if (currentGame?.HasTurns ?? false) ShowScorecard();
        else ContinueFromUI();
    }

    /// <summary>
    /// Only PromptAcceptChallenge passes this to the challenge screen; ResumeCurrentGame passes
    /// null there. The game is removed before leaving, but currentGame keeps its reference.
    /// </summary>
    private void DeclineCurrentGameChallenge()
    {
        if (currentGame is not null) GamesManager.RemoveGame(currentGame.gameId);
        UniversalPopupHelper.ShowSuccessPopup("ID_POPUP_MESSAGE_CHALLENGE_DECLINED");
        ExitGame();
    }

    private IEnumerator PlayTurn()
    {
        // The local keeps the steps after the hole on the same game, even if currentGame is
        // replaced while the routine waits.
        var game = currentGame;
        if (game is null) yield break;
        ChilliConnectManager.Log("SinglePlayer: Playing turn. " + game.gameId);
        CommonController.SetCurrentController(this);
        ShowLoadingScreen();
        var turn = game.GetCurrentTurn(LocalPlayer.GetPlayerId());
        if (turn is null) yield break;
        yield return LoadHole(game, turn.HoleId, turn.RandomSeed);
        ShowHoleScreen();
        yield return CommonController.StartRoutineStatic(PlayHole(turn));
        AnalyticsManager.ResourceSourceEvent(Constants.ChilliConnect.Currency.Coins, turn.HoleState.bonusCoins,
            AnalyticsConstants.ItemCategories.SinglePlayer, "CoinsCollected");
        AnalyticsManager.LogCustomEvent("Metric_SinglePlayer_HoleComplete", 1);
        // Still being able to take a turn means the visit is not over, so FinishTurn is skipped.
        // The scorecard's continue leads back here through ContinueFromUI.
        if (game.CanTakeTurn(LocalPlayer.GetPlayerId()))
        {
            ShowScorecard();
            yield break;
        }
        // Runs before the scorecard, so a complete game has been scored, or the bot told to play,
        // by the time it shows.
        FinishTurn(game);
        ShowScorecard();
        // The notifications tutorial goes first; an interstitial is considered only once that
        // prompt has been made, so the two do not meet.
        if (!OnboardingManager.HasPromptedEnableNotifications) TutorialFlowController.StartNotificationsTutorialStatic();
        else if (CasualVsGameController.ShouldShowInterstital(turn))
            AdManager.ShowInterstitial(Constants.AdConstants.Placements.GetInterstialPlacement(game.gameMode));
    }

    private IEnumerator PlayHole(Turn? turn)
    {
        if (turn is null) yield break;
        if (SceneManager.ActiveScene.Name != turn.HoleId)
        {
            HoleStateManager.InitialiseHoleRuntime(turn.RandomSeed);
            TurnController.Reset();
        }
        yield return PlayHoleLoop(turn);
        // Read again after the hole, because the static field may have been cleared or replaced
        // during the wait.
        if (currentGame is not null) currentGame.lastTurnTime = SerializableDateTime.UtcNow;
        yield return new WaitSeconds(0.5);
        ball = null;
    }

    // Every safe keyframe of the hole stores the game, so a hole left by quitting resumes from there.
    protected override void OnHoleStarting(Turn turn) => turn.onAddKeyframe += SaveLocalProgress;

    /// <summary>
    /// Mirrors OnHoleStarting. Without it, a turn started a second time would save the game twice
    /// for each safe keyframe.
    /// </summary>
    protected override void OnHoleEnded(Turn turn) => turn.onAddKeyframe -= SaveLocalProgress;

    /// <summary>
    /// Stores the whole current game, not just the turn passed in; other keyframes leave the stored
    /// game as it was.
    /// </summary>
    private static void SaveLocalProgress(Turn turn, HoleKeyframe keyframe)
    {
        if (Turn.IsSafeKeyframe(keyframe) && currentGame is not null) GamesManager.SaveGame(currentGame);
    }

    /// <summary>Leaves the game for the main menu through a fresh load of the main scene.</summary>
    public override void ExitGame()
    {
        // The time scale is global, so a paused or sped-up hole would otherwise carry its pace
        // into the menu.
        Time.TimeScale = 1;
        CommonController.StopAllRoutinesStatic();
        HideHoleHud();
        ShowLoadingScreen();
        StartStep(LoadScene(BuildScenes.SceneName(BuildScenes.MainScene), ShowMainMenu));
        CommonController.SetCurrentController(null);
    }

    /// <summary>Leaves after a finished turn; the menus are already loaded, so no scene is loaded.</summary>
    public void PostTurnExitGame()
    {
        // Must come before the scene load below, which is itself such a routine and would be
        // cancelled by a later stop.
        CommonController.StopAllRoutinesStatic();
        ShowLoadingScreen();
        // The main scene is loaded only if another scene, such as a hole, is still active. The
        // load gets no callback because the onboarding flow is given ShowMainMenu instead.
        if (SceneManager.ActiveScene.Name != BuildScenes.SceneName(BuildScenes.MainScene))
            CommonController.StartRoutineStatic(LoadScene(BuildScenes.SceneName(BuildScenes.MainScene), null));
        OnboardingManager.FinishedTurnOnboardingFlow(ShowMainMenu);
        // ContinueFromUI removes a complete game before coming here, so this save follows the
        // removal.
        LoadSaveManager.SaveToCloudAndDisk();
        CommonController.SetCurrentController(null);
    }

    /// <summary>The hole's own screens: nothing of the menus over the course, the hole HUD on its canvas.</summary>
    protected override void ShowHoleScreen()
    {
        PrepareHoleScreen();
        SetHoleHudShown(true);
        if (holeHud.Exists() && holeHud!.Manager is not null && !holeHud.IsCurrentMenu()) holeHud.TransitionToMenu(MenuStackOptions.Pop);
    }

    /// <summary>
    /// A complete game is removed and left, a playable one starts its next hole, and one waiting
    /// for the bot is left but kept. CompleteGame has usually removed a complete game already; the
    /// call here also covers one opened on its scorecard by another way.
    /// </summary>
    public override void ContinueFromUI()
    {
        if (currentGame is null) return;
        if (currentGame.IsComplete)
        {
            GamesManager.RemoveGame(currentGame);
            PostTurnExitGame();
        }
        else if (currentGame.CanTakeTurn(LocalPlayer.GetPlayerId()))
        {
            CommonController.StopAllRoutinesStatic();
            CommonController.StartRoutineStatic(PlayTurn());
        }
        else
        {
            PostTurnExitGame();
        }
    }

    public override void ExitFromUI()
    {
        base.ExitFromUI();
        // What the game's played holes counted (statistics, goals) reaches the cloud now, not at the next pause.
        LoadSaveManager.SaveToCloudAndDisk();
    }

    // The hole's own controls sit on a canvas above the screens; they wait under the paused card.
    protected override void SetHoleHudShown(bool shown)
    {
        if (holeHud.Exists() && holeHud!.Manager is { } manager) manager.SceneObject.SetActive(shown);
    }

    public override void OnCurrencyCollected(string currencyKey, int quantity) => CurrencyManager.AddCurrencyUnsynced(currencyKey, quantity);

    public override void OnTryPurchasePowerUp(string currencyKey, int price, Action? success, string powerUp) =>
        CurrencyManager.TryPurchase(currencyKey, price, () =>
        {
            // The effect is applied before the events are logged. Both happen only in the purchase
            // callback, so an attempt that does not reach it logs nothing.
            success?.Invoke();
            OnPurchaseSuccess(currencyKey, price, powerUp);
        }, false);

    private static void OnPurchaseSuccess(string currencyKey, int price, string powerUp)
    {
        AnalyticsManager.ResourceSinkEvent(currencyKey, price, AnalyticsConstants.ItemCategories.SinglePlayer, powerUp);
        AnalyticsManager.LogCustomEvent("Metric_SinglePlayer_PowerUp", price);
    }

    public override int GetCurrentPlayerCurrency(string currencyKey) => CurrencyManager.GetCurrencyQuantity(currencyKey);

    public override RiziVariGame.GameType GetGameType() => RiziVariGame.GameType.SinglePlayer;

    /// <summary>
    /// The exits set the current controller to null, and the static ShowScorecard can open a game
    /// from there, so this controller registers itself again first.
    /// </summary>
    public override void ShowScorecard()
    {
        CommonController.SetCurrentController(this);
        base.ShowScorecard();
    }

    /// <summary>
    /// Unlike CompleteGame, this gives no ranking points and writes no history entry; the game is
    /// simply removed.
    /// </summary>
    public override void AbandonMatch()
    {
        if (currentGame is not null) GamesManager.RemoveGame(currentGame);
        ExitGame();
    }

    protected override void HideHoleHud()
    {
        // A replay's own screen shares the hole's canvas and goes too.
        if (holeHud?.Manager?.GetCurrentMenu() is { } top && top.Exists()) top.SceneObject.SetActive(false);
        base.HideHoleHud();
    }
}
