/*
 * Runs an online match from the moment it is opened until its turn is accepted by the backend. The
 * resume methods pick the stored match or fetch a newer one, set currentMatchGame and lead to the
 * scorecard or to PlayTurn. PlayTurn replays the opponent's turn, plays the hole and calls
 * FinishTurn, which submits the turn or, for a game not yet on the backend, creates the match. The
 * submitting set keeps one match from being sent twice at a time, and CheckAndFixState sends again
 * what was played but not accepted. AbandonMatch, PostTurnExitGame and ExitGame lead back to the
 * menu.
 */
using System.Collections;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Economy.Analytics;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;
using Match = RiziVari.Backend.Contracts.Matches.Match;
using MinimalMatch = RiziVari.Backend.Contracts.Matches.MinimalMatch;
using RunScriptRequest = RiziVari.Backend.Contracts.Scripts.RunScriptRequest;
using SubmitTurnRequest = RiziVari.Backend.Contracts.Matches.SubmitTurnRequest;

namespace RiziVari.Game.Games;

public sealed partial class CasualVsGameController
{
    /// <summary>Matches whose turn is on its way to the backend: a refresh meanwhile must not send it twice.</summary>
    private static readonly HashSet<string> submitting = new(StringComparer.Ordinal);

    /// <summary>
    /// Called from the reset hook in the static constructor, so that neither a pending id nor a
    /// subscriber outlives a reset.
    /// </summary>
    private static void ResetTurns()
    {
        submitting.Clear();
        onTurnSubmitted = null;
        onMatchCompleted = null;
        onOpponentTurnReplayed = null;
    }

    public static bool IsSubmitting(string matchId) => submitting.Contains(matchId);

    // ---- Resuming ----

    public static void ResumeMinimalMatch(MinimalMatch minimalMatch, bool showChallengeScreen)
    {
        // Opens the stored match if it is at least as far along as the list says, otherwise
        // fetches it. With 3 turns listed, a stored turn number of 3 or 4 is used and a 2 leads to
        // a fetch; so does an entry without a turn number.
        currentMatchGame = GamesManager.GetMatchGame(minimalMatch.MatchId);
        if (currentMatchGame is not null && minimalMatch.TurnNumber is { } listed && currentMatchGame.turnNumber >= listed)
        {
            // The stored match is current, and may hold a turn the backend never accepted.
            CheckAndFixState(minimalMatch, currentMatchGame, onScreen: true);
            // The repair above may already have started a submission; the resume goes on without
            // waiting for it.
            Ensure()?.ResumeCurrentMatchGame(showChallengeScreen);
            return;
        }
        var id = minimalMatch.MatchId;
        // Read back after the update, because the game must be the one GamesManager holds. A
        // failed request ends in FetchMatch's error popup and never reaches this callback.
        FetchMatch(id, match =>
        {
            GamesManager.UpdateMatch(match);
            currentMatchGame = GamesManager.GetMatchGame(id);
            if (currentMatchGame is null) ShowErrorFlow("No match was created for matchId " + id);
            else Ensure()?.ResumeCurrentMatchGame(showChallengeScreen);
        });
    }

    /// <summary>
    /// Shows the opponent before the player's first turn in this match, on the challenge screen or
    /// else in a popup, whose button leads to ResumeCurrentMatchGameContinued. With neither
    /// available the match goes on directly.
    /// </summary>
    public void ResumeCurrentMatchGame(bool showChallengeScreen)
    {
        CommonController.SetCurrentController(this);
        CommonController.StopAllRoutinesStatic();
        // A player who already has a turn in this game knows the opponent, so the introduction is
        // left out.
        if (showChallengeScreen && currentMatchGame is { } current && !current.game.HasPlayerGotAnyTurns(LocalPlayer.GetPlayerId()))
        {
            if (ChallengeScreenMenu is { } screen)
            {
                screen.TransitionToMenu(MenuStackOptions.Pop);
                screen.Display(current.game, ResumeCurrentMatchGameContinued, null, "", "");
                return;
            }
            var popup = UniversalPopupHelper.UniversalPopup?.Instantiate();
            if (popup is not null)
            {
                popup.SetHeading(GameAndMatchPlayerHelper.GetBestOpponentPlayerData(current.game).DisplayName).SetMessage(WorldSelectButtonText)
                    .SetButtonOption("ID_CONTINUE", ResumeCurrentMatchGameContinued, UniversalPopupHelper.UniversalPopupButtonGreen).Show();
                return;
            }
        }
        ResumeCurrentMatchGameContinued();
    }

    /// <summary>
    /// With turns to show, the scorecard comes first and its continue button starts the hole. An
    /// untouched game has no score, so ContinueFromUI is called at once.
    /// </summary>
    public void ResumeCurrentMatchGameContinued()
    {
        CommonController.SetCurrentController(this);
        CommonController.StopAllRoutinesStatic();
        if (currentMatchGame is { game.HasTurns: true }) ShowScorecard(currentMatchGame);
        else ContinueFromUI();
    }

    public static void ResumeMatch(string matchId)
    {
        if (GamesManager.GetMinimalMatch(matchId) is { } entry) ResumeMatch(entry);
        else ShowErrorFlow("No match found for matchId: " + matchId);
    }

    public static void ResumeMatch(MinimalMatch minimalMatch)
    {
        // A playable match uses the stored game if it is READY or both turn numbers agree,
        // otherwise the backend's. A match waiting for the opponent shows the stored scorecard,
        // and nothing at all happens when no game is stored.
        var cached = GamesManager.GetMatchGame(minimalMatch.MatchId);
        if (minimalMatch.CanSubmitTurn)
        {
            if (cached is not null && (minimalMatch.State == MatchStates.READY || cached.turnNumber == minimalMatch.TurnNumber))
            {
                ChilliConnectManager.Log("CasualVsGame: Resuming locally saved match.");
                ResumeMatchGame(cached);
                return;
            }
            Instance?.ShowLoadingMenu();
            FetchMatch(minimalMatch.MatchId, UpdateAndResumeMatch);
            return;
        }
        if (cached is null || Ensure() is not { } controller) return;
        currentMatchGame = cached;
        controller.ShowScorecard(cached);
    }

    /// <summary>
    /// Stores the fetched match first and then plays the stored game, so later saves and updates
    /// work on the same record.
    /// </summary>
    public static void UpdateAndResumeMatch(Match match)
    {
        GamesManager.UpdateMatch(match);
        if (GamesManager.GetMatchGame(match.MatchId) is { } matchGame) ResumeMatchGame(matchGame);
        else ShowErrorFlow("Could not read game from match state");
    }

    /// <summary>
    /// Accepts only IN_PROGRESS. A local game in WAITING would be refused here, which is why
    /// CreateNewCasualVsGame calls PlayCurrentMatchGame directly.
    /// </summary>
    public static void ResumeMatchGame(RiziVariMatchGame matchGame)
    {
        if (matchGame.matchState != MatchStates.IN_PROGRESS)
        {
            ShowErrorFlow("Error. trying to play match in unexpected state: " + matchGame.matchState);
            return;
        }
        currentMatchGame = matchGame;
        RiziVariPlayerManager.RefreshPlayerProfiles(matchGame.game.playerIds, false);
        Ensure()?.PlayCurrentMatchGame();
    }

    /// <summary>
    /// The shared end of the resume and create paths: plays when the game allows the local player a
    /// turn, otherwise shows the score.
    /// </summary>
    public void PlayCurrentMatchGame()
    {
        if (currentMatchGame is null) return;
        GamesManager.PrintStateForMatch(currentMatchGame.MatchId);
        CommonController.SetCurrentController(this);
        if (currentMatchGame.game.CanTakeTurn(LocalPlayer.GetPlayerId())) CommonController.StartRoutineStatic(PlayTurn());
        else ShowScorecard(currentMatchGame);
    }

    // ---- The turn ----

    private IEnumerator PlayTurn()
    {
        // Both places that start this routine check for null first. The local variable keeps the
        // routine on the same match even if currentMatchGame changes during a yield.
        var matchGame = currentMatchGame!;
        var game = matchGame.game;
        ChilliConnectManager.Log("CasualVsGame: Playing turn. " + matchGame.MatchId);
        CommonController.SetCurrentController(this);
        ShowLoadingMenu();
        var me = LocalPlayer.GetPlayerId();
        var turn = game.GetCurrentTurn(me);
        if (turn is null) yield break;

        // A fresh turn first shows what the opponent played on this hole; a resumed one shows nothing again.
        if (!turn.HasKeyframes)
        {
            foreach (var opponentTurn in game.GetCurrentHoleTurns().Where(t => t.PlayerId != me).ToList())
            {
                // Declared inside the loop, so each opponent turn starts as not loaded. A replay
                // whose scene fails is skipped and the player's own hole still follows.
                var replayLoaded = false;
                yield return LoadScene(opponentTurn.HoleId, () => replayLoaded = true);
                if (!replayLoaded) continue;
                // The runtime is seeded with the opponent's own seed, after the scene is there and
                // before the ball is made. The player's hole is set up again below with the seed
                // of his turn.
                HoleStateManager.InitialiseHoleRuntime(opponentTurn.RandomSeed);
                TurnController.Reset();
                HoleRig.Install();
                // On its own screen, with its Skip, whether or not a hole was played before in this run.
                ReplayGameController.ShowReplayScreen(replayHUD, opponentTurn);
                var replayBall = HoleRig.CreateBall(opponentTurn.PlayerId);
                ActionCamera.SetBall(replayBall.GetComponent<BallPhysics>());
                // The zoom runs beside the replay and is not awaited, so its handle is kept to
                // stop it afterwards.
                var zoom = CommonController.StartRoutineStatic(ActionCamera.StartLevelZoom());
                yield return CommonController.StartRoutineStatic(ReplayController.ReplayTurn(opponentTurn, replayBall, ReplayGameController.FastForwardSpeed));
                // A skipped replay's zoom must not run on into the hole's own.
                zoom.Stop();
                onOpponentTurnReplayed?.Invoke(opponentTurn);
                yield return ReplayGameController.PauseAfterReplay(0.75);
            }
        }

        // Unlike a replay, this scene is indispensable: when it fails to load, the player gets an
        // error and leaves the game.
        var loaded = false;
        yield return LoadScene(turn.HoleId, () => loaded = true);
        if (!loaded)
        {
            UniversalPopupHelper.ShowErrorPopup("ID_ERROR_MESSAGE_LEVEL_LOAD_FAILED");
            ExitGame();
            yield break;
        }
        HoleStateManager.InitialiseHoleRuntime(turn.RandomSeed);
        TurnController.Reset();
        // Waits for the whole hole; what follows may rely on the turn's final state, such as its
        // bonus coins.
        yield return CommonController.StartRoutineStatic(PlayHole(turn));

        AnalyticsManager.ResourceSourceEvent(Constants.ChilliConnect.Currency.Coins, turn.HoleState.bonusCoins,
            AnalyticsConstants.ItemCategories.CasualVsMode, "CoinsCollected");
        AnalyticsManager.LogCustomEvent("Metric_CasualVsMode_HoleComplete", 1);
        // While the player may take another turn, nothing is sent. The scorecard's continue button
        // starts PlayTurn again, and only the last of his holes reaches FinishTurn.
        if (game.CanTakeTurn(me))
        {
            ShowScorecard(matchGame);
            yield break;
        }
        // Starts the request and returns at once, so the scorecard appears without waiting for the
        // backend.
        FinishTurn(matchGame);
        CommonController.StopAllRoutinesStatic();
        ShowScorecard(matchGame);
        // Still runs although ShowScorecard has stopped this routine, since there is no yield in
        // between.
        if (ShouldShowInterstital(turn)) AdManager.ShowInterstitial(Constants.AdConstants.Placements.GetInterstialPlacement(game.gameMode));
    }

    /// <summary>Raised after each replay of the opponent's turn, with that turn.</summary>
    public static event Action<Turn>? onOpponentTurnReplayed;

    /// <summary>Loads a hole scene in place of the current one; onSuccess only when it is there.</summary>
    public static IEnumerator LoadScene(string sceneId, Action onSuccess)
    {
        // onSuccess runs after the inner routine has ended, not in the middle of it. A failure is
        // only logged here; PlayTurn notices it because its own flag stays false.
        var reached = false;
        yield return ReplayGameController.LoadScene(sceneId, () => reached = true);
        if (reached)
        {
            onSuccess();
            yield break;
        }
        LogFile.LogError("CasualVsGame Scene Load Error: " + sceneId + (currentMatchGame is { } m ? " MatchId: " + m.MatchId : ""));
    }

    /// <summary>
    /// Sets up rig, ball and camera, prepares an interrupted turn, and puts the ball in play after
    /// the zoom. Progress is saved through onAddKeyframe while the hole is being played.
    /// </summary>
    private IEnumerator PlayHole(Turn turn)
    {
        var turnController = HoleRig.Install();
        var ballObject = HoleRig.CreateBall(turn.PlayerId);
        var ball = ballObject.GetComponent<BallPhysics>();
        ActionCamera.SetBall(ball);
        // An interrupted turn goes on from its last safe spawn.
        var resume = TurnResume.Prepare(turn, ball);
        ShowHoleScreen();
        // Attached after TurnResume.Prepare and detached after the hole, so the saving covers just
        // this stretch of play.
        turn.onAddKeyframe += SaveLocalProgress;
        yield return CommonController.StartRoutineStatic(ActionCamera.StartLevelZoom());
        // Null when there is nothing to resume; otherwise it has to take effect before the turn
        // controller takes over.
        resume?.Enact();
        yield return CommonController.StartRoutineStatic(turnController.PlayHole(turn, ballObject));
        // Set before PlayTurn calls FinishTurn, so the game state sent to the backend carries this
        // time.
        if (currentMatchGame is { } m) m.game.lastTurnTime = SerializableDateTime.UtcNow;
        turn.onAddKeyframe -= SaveLocalProgress;
        yield return new WaitSeconds(0.5);
    }

    /// <summary>Nothing of the menus over the course: the game's hole screen, else the hole's own display.</summary>
    private void ShowHoleScreen()
    {
        // Looked up once and kept. A game screen without a manager cannot be switched to, so the
        // code then falls through to the hole's own display at the end.
        gameHUD ??= SceneObject.FindAll<Menu>(includeInactive: true).FirstOrDefault(m => m.MenuName == SinglePlayerGameController.GameHudName);
        if (gameHUD is not null && gameHUD.Manager is not null)
        {
            // Clear is used here, where the other transitions in this class use Pop: no menu
            // should remain beneath the hole screen.
            if (!gameHUD.IsCurrentMenu()) gameHUD.TransitionToMenu(MenuStackOptions.Clear);
            holeHud ??= SceneObject.FindAll<Menu>(includeInactive: true).FirstOrDefault(m => m.MenuName == TestLevelController.HoleHudName);
            if (holeHud is null)
            {
                var made = SceneObject.Instantiate(ContentDatabase.LoadTemplate(TestLevelController.HudTemplate));
                // The field keeps this display for later holes, so it has to outlive the scene
                // change between them.
                made.KeepAcrossSceneLoads();
                holeHud = made.GetComponentsInChildren<Menu>(includeInactive: true).FirstOrDefault(m => m.MenuName == TestLevelController.HoleHudName);
            }
            if (holeHud is not null && holeHud.Manager is null) holeHud.SceneObject.SetActive(true);
            return;
        }
        Show(holeHud ??= HoleHud());
    }

    /// <summary>
    /// Found or made at the first hole and reused afterwards. ShowScorecard hides it when it has no
    /// manager.
    /// </summary>
    private Menu? holeHud;

    /// <summary>The hole's heads-up display, made from its template when the menus' scene has none.</summary>
    private static Menu? HoleHud()
    {
        // Three sources in order: a display already present, one made by the menu manager from the
        // template, and a free-standing copy that is kept across scenes.
        var hud = SceneObject.FindAll<Menu>(includeInactive: true).FirstOrDefault(m => m.MenuName == TestLevelController.HoleHudName);
        if (hud is not null) return hud;
        // Among the menus' screens it takes the main menu's place while the hole is played.
        var manager = (Instance?.mainMenu ?? LoginFlowController.Instance?.mainManu)?.Manager;
        var template = ContentDatabase.LoadTemplate(TestLevelController.HudTemplate);
        // Needs both a manager and a matching screen in the template; if either is missing, the
        // free-standing copy below is made.
        if (manager is not null && template.GetComponentsInChildren<Menu>(includeInactive: true).FirstOrDefault(m => m.MenuName == TestLevelController.HoleHudName) is { } screen)
            return manager.GetMenuInstance(screen);
        var made = SceneObject.Instantiate(template);
        made.KeepAcrossSceneLoads();
        return made.GetComponentsInChildren<Menu>(includeInactive: true).FirstOrDefault(m => m.MenuName == TestLevelController.HoleHudName);
    }

    /// <summary>
    /// Runs for each keyframe the turn adds, but stores the match only at a safe one. What is on
    /// disk is therefore a point PlayHole can resume from, and play after the last safe keyframe is
    /// not kept.
    /// </summary>
    private void SaveLocalProgress(Turn turn, HoleKeyframe keyframe)
    {
        if (currentMatchGame is not null && Turn.IsSafeKeyframe(keyframe)) GamesManager.SaveMatch(currentMatchGame);
    }

    // ---- Finishing and submitting ----

    public static void FinishTurn(RiziVariMatchGame matchGame) => FinishTurn(matchGame, onScreen: true);

    /// <summary>
    /// The match state decides what finished means: IN_PROGRESS exists on the backend and takes a
    /// turn, while WAITING is a local game whose first hole has just been played and which is
    /// created now. onScreen chooses between an error popup and a log entry.
    /// </summary>
    private static void FinishTurn(RiziVariMatchGame matchGame, bool onScreen)
    {
        // Coins collected during play were added unsynced by OnCurrencyCollected; they are synced
        // before the turn is sent.
        CurrencyManager.SyncCurrency();
        switch (matchGame.matchState)
        {
            case MatchStates.IN_PROGRESS:
                SubmitTurn(matchGame, onScreen);
                break;
            case MatchStates.WAITING:
                CreateMatch(matchGame);
                break;
            default:
                Fail("Error: Unexpected match state.", onScreen);
                break;
        }
    }

    /// <summary>The outcome of a complete game, keys in the backend's order; none while it goes on.</summary>
    public static Dictionary<string, string>? GetOutcome(RiziVariMatchGame matchGame)
    {
        // A tie gives Tied and LastPlayerId; a win gives Winner and LastPlayerId, plus Loser in a
        // longer match. SubmitTurn takes a null result to mean that the match goes on.
        var game = matchGame.game;
        if (!game.IsComplete) return null;
        var outcome = new Dictionary<string, string>();
        if (game.IsTied) outcome[Backend.Contracts.Matches.OutcomeKeys.Tied] = "true";
        else
        {
            var winner = game.GetWinner();
            outcome[Backend.Contracts.Matches.OutcomeKeys.Winner] = winner;
            // With turn number 2 the outcome names the winner alone; from 3 on the best opponent
            // of the winner is added as loser.
            if (matchGame.turnNumber > 2)
                outcome[Backend.Contracts.Matches.OutcomeKeys.Loser] = GameAndMatchPlayerHelper.GetBestOpponentPlayerId(game.playerIds, winner);
        }
        outcome[Backend.Contracts.Matches.OutcomeKeys.LastPlayerId] = LocalPlayer.GetPlayerId();
        return outcome;
    }

    public static void SubmitTurn(RiziVariMatchGame matchGame) => SubmitTurn(matchGame, onScreen: true);

    private static void SubmitTurn(RiziVariMatchGame matchGame, bool onScreen)
    {
        var id = matchGame.MatchId;
        // Add returns false when the id is already in the set, so a second call while the first is
        // on its way does nothing.
        if (!submitting.Add(id)) return;
        ChilliConnectManager.Log("CasualVsGame: Submit turn. " + id);
        var outcome = GetOutcome(matchGame);
        // The whole game is sent, not just the new turn, and the completed flag follows from
        // whether there is an outcome.
        var request = new SubmitTurnRequest(id, SavableData<RiziVariGame>.SaveToJson(matchGame.game), outcome is not null, outcome);
        if (Client is not { } client)
        {
            // Released before returning, otherwise CheckAndFixState would skip this match from now
            // on.
            submitting.Remove(id);
            Fail("ID_POPUP_TEXT_ERROR_NO_INERTNET_CONNECTION", onScreen);
            return;
        }
        // The list entry changes before the answer arrives. The failure handler makes the same
        // call with true in place of false, which puts the entry back.
        GamesManager.ManuallyUpdateMinimalMatch(id, MatchStates.IN_PROGRESS, false, true);
        client.AsyncMultiplayer.SubmitTurn(request, (_, response) =>
        {
            // Both handlers release the id first. Left in the set, it would block the match's next
            // turn as well as any repair that follows the update.
            submitting.Remove(id);
            GamesManager.UpdateMatch(response.Match);
            ChilliConnectManager.Log("CasualVsGame: We've logged a turn to the server!");
            GamesManager.MarkShownMatchResult(id);
            onTurnSubmitted?.Invoke(response.Match);
            // The steps below belong to a finished match; an ordinary turn ends here.
            if (!request.Completed) return;
            // The backend has added the season points: the board shows them now, not at its next refresh.
            Tournament.GetTournament(Instance?.seasonTournamentDefinition)?.UpdateScores(true);
            AnalyticsManager.LogCustomEvent("Metric_CasualVsMode_MatchComplete", 1);
            onMatchCompleted?.Invoke(response.Match);
        }, (_, error) =>
        {
            // Once the id is free and the entry is restored, a later CheckAndFixState can send the
            // stored turn again.
            submitting.Remove(id);
            GamesManager.ManuallyUpdateMinimalMatch(id, MatchStates.IN_PROGRESS, true, true);
            Fail(error.ErrorDescription, onScreen);
        });
    }

    /// <summary>Raised when the backend accepted a turn, with the match as it now stands.</summary>
    public static event Action<Match>? onTurnSubmitted;

    /// <summary>Raised when a submission completed its match; the season ranking refreshes on it.</summary>
    public static event Action<Match>? onMatchCompleted;

    /// <summary>
    /// A turn finished on the device that the backend never accepted is sent again. Called after every
    /// match update as well: then it repairs quietly, and only the screen that asked shows what went wrong.
    /// </summary>
    public static void CheckAndFixState(MinimalMatch? entry, RiziVariMatchGame? matchGame) => CheckAndFixState(entry, matchGame, onScreen: false);

    public static void CheckAndFixState(MinimalMatch? entry, RiziVariMatchGame? matchGame, bool onScreen)
    {
        // A repair makes sense only if the backend still expects a turn from this player and none
        // is on its way.
        if (entry is null || matchGame is null || !entry.CanSubmitTurn || IsSubmitting(matchGame.MatchId)) return;
        // The contradiction that reveals a lost turn: the backend waits for the player, yet his
        // own game is complete or gives him nothing to play. If the game still allows a turn, he
        // simply has not played it.
        if (matchGame.game.IsComplete || !matchGame.game.CanTakeTurn(LocalPlayer.GetPlayerId()))
        {
            ChilliConnectManager.Log("CasualVsGame: Sending a finished turn again. " + matchGame.MatchId);
            FinishTurn(matchGame, onScreen);
        }
    }

    /// <summary>
    /// Quiet repairs run after match updates, where a popup would interrupt whatever the player is
    /// doing; they only write to the log.
    /// </summary>
    private static void Fail(string message, bool onScreen)
    {
        if (onScreen) ShowErrorFlow(message);
        else ChilliConnectManager.LogError("CasualVsGame: " + message);
    }

    // ---- Abandoning, declining, leaving ----

    public static void AbandonMatch(string matchId, string successMessage = "")
    {
        // The match is removed from the device only after the backend script has succeeded; on
        // failure it stays in the list and the error is shown. The loading popup is dismissed on
        // each way out.
        var loading = UniversalPopupHelper.ShowLoadingPopup();
        if (Client is not { } client)
        {
            Dismiss(loading);
            ShowErrorFlow("ID_POPUP_TEXT_ERROR_NO_INERTNET_CONNECTION");
            return;
        }
        var parameters = new Dictionary<string, string> { [CloudScript.AbandonMatch.Parameters.MatchID] = matchId };
        client.CloudCode.RunScript(new RunScriptRequest(CloudScript.AbandonMatch.key, parameters), (_, _) =>
        {
            Dismiss(loading);
            // Cleared before leaving, so that no later continue or save works on the removed
            // match.
            currentMatchGame = null;
            GamesManager.RemoveMatch(matchId);
            // An empty message, the default, means that the player leaves without a confirmation.
            if (successMessage.Length > 0) UniversalPopupHelper.ShowSuccessPopup(successMessage);
            ExitGame();
        }, (_, error) =>
        {
            Dismiss(loading);
            ShowErrorFlow(error.ErrorDescription);
        });
    }

    /// <summary>
    /// Declining is abandoning with a different message; the backend runs the same script for both.
    /// </summary>
    public void DeclineChallenge(string matchId) => AbandonMatch(matchId, "ID_POPUP_MESSAGE_CHALLENGE_DECLINED");

    /// <summary>After a finished turn: when none or three games wait for the player, unless ads are off for this hole.</summary>
    public static bool ShouldShowInterstital(Turn turn)
    {
        // The two exemptions come before the count. With 0 or 3 games waiting an ad is due, with
        // 1, 2 or 4 none.
        if (CourseManager.GetWorldInfoForHole(turn.HoleId) is { } world && WorldInfoHelper.IsPremiumAndUnlocked(world)) return false;
        if (InventoryManager.HasRemoveAds()) return false;
        return GamesManager.GetOnlineTurnsAvailable() is 0 or 3;
    }

    /// <summary>
    /// The way out after a normal turn. Unlike ExitGame it does not load the main scene itself but
    /// hands ShowMainMenu to the onboarding flow, and it saves to cloud and disk.
    /// </summary>
    public void PostTurnExitGame()
    {
        Time.TimeScale = 1;
        CommonController.StopAllRoutinesStatic();
        ShowLoadingMenu();
        OnboardingManager.FinishedTurnOnboardingFlow(ShowMainMenu);
        LoadSaveManager.SaveToCloudAndDisk();
        CommonController.SetCurrentController(null);
    }

    public static void ExitGame()
    {
        // A paused game has a time scale of 0, which must not carry over into the menus.
        Time.TimeScale = 1;
        if (CommonController.Instance is null) return;
        // Has to come before the scene load starts, because it would stop that routine as well.
        CommonController.StopAllRoutinesStatic();
        Instance?.ShowLoadingMenu();
        CommonController.StartRoutineStatic(LoadScene(MainSceneName, ShowMainMenu));
        CommonController.SetCurrentController(null);
    }

    /// <summary>
    /// Uses the login flow's menu when there is no controller or it has no menu assigned; Show
    /// ignores a null.
    /// </summary>
    public static void ShowMainMenu() => Show(Instance?.mainMenu ?? LoginFlowController.Instance?.mainManu);
}
