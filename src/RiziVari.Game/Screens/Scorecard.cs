/*
 * Show and Push bring the menu up and then call DisplayGame, which resets the card and fills it in
 * one of three states: paused, complete or still in play. A complete game goes on to ShowOutcome,
 * whose routine reveals the result after a short delay. While the card is enabled, changes to the
 * games list refresh the rematch offer. The buttons hand control to CommonController or, for a
 * rematch, to the controller of the game's type. The fields game and isPaused hold what is on
 * show, and the handlers depend on them.
 */
using System.Collections;
using System.Globalization;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Core.Widgets;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Screens;

/// <summary>
/// The screen between holes and at the end of a game: a row per player with the total and every hole,
/// the outcome or whose turn it is, the reward, and continue, exit, abandon and rematch.
/// </summary>
public sealed class Scorecard : Menu
{
    /// <summary>
    /// Groups thousands and keeps a lone zero: 1234567 gives "1,234,567" and 0 gives "0".
    /// </summary>
    public const string ScoreFormat = "#,##0";

    public SceneObject? headToHeadBanner;
    public SceneObject? matchOfTheDayBanner;
    public SceneObject? passAndPlayBanner;
    public SceneObject? scorecardEntriesParent;
    public SceneObject? playerEntryTemplate;
    public SceneObject? holeHeaderParent;
    public Button? continueButton;
    public Label? continueButtonText;
    public Button? rematchButton;
    /// <summary>Template of the match row shown in place of the rematch button while a rematch challenge waits.</summary>
    public SceneObject? rematchChallenge;
    public Button? exitMatchButton;
    public Button? abandonMatchButton;
    public Label? debugMatchId;
    public Image? background;
    public AudioClip? winSound;
    public AudioClip? loseSound;
    public Label? outcomeText;
    public SceneObject? reward;
    public Label? rewardText;
    public Label? statusText;
    public SceneObject? statusObject;

    private RiziVariGame? game;
    private bool isPaused;
    private MinimalMatchListEntry? rematchChallengeInstance;

    public RiziVariGame? Game => game;

    public bool IsPaused => isPaused;

    /// <summary>The waiting rematch challenge's row, once made; shown only while one waits.</summary>
    public MinimalMatchListEntry? RematchChallengeEntry => rematchChallengeInstance;

    protected override void Awake()
    {
        continueButton?.OnClick.AddListener(OnContinue);
        exitMatchButton?.OnClick.AddListener(OnExitMatch);
        abandonMatchButton?.OnClick.AddListener(OnAbandonMatch);
        rematchButton?.OnClick.AddListener(OnRematch);
    }

    protected override void OnEnable() => GamesManager.onGamesListChanged += OnGamesListChanged;

    protected override void OnDisable() => GamesManager.onGamesListChanged -= OnGamesListChanged;

    /// <summary>Shows the game's card in place of the top screen.</summary>
    public void Show(RiziVariGame shown)
    {
        TransitionToMenu(MenuStackOptions.Pop);
        DisplayGame(shown, false);
    }

    /// <summary>Shows the card over the screen underneath, to come back to it (the paused hole).</summary>
    public void Push(RiziVariGame shown, bool paused)
    {
        TransitionToMenu(MenuStackOptions.Push);
        DisplayGame(shown, paused);
    }

    /// <summary>
    /// The same card serves game after game, so this undoes what the previous state left, such as
    /// the resume label, the see-through background or the exit button. DisplayGame then turns on
    /// what the new state needs.
    /// </summary>
    public void ClearScorecard()
    {
        if (debugMatchId.Exists()) debugMatchId!.Text = "";
        if (reward.Exists()) reward!.SetActive(false);
        ClearRematchOffer();
        if (statusObject.Exists()) statusObject!.SetActive(false);
        if (continueButtonText.Exists()) continueButtonText!.Text = LocalisationManager.GetLocalisedString("ID_CONTINUE");
        if (exitMatchButton.Exists()) exitMatchButton!.SceneObject.SetActive(false);
        if (outcomeText.Exists()) outcomeText!.SceneObject.SetActive(false);
        if (scorecardEntriesParent.Exists())
            foreach (var child in scorecardEntriesParent!.Transform.Children.ToList()) SceneObject.DestroyImmediate(child.SceneObject);
        if (background.Exists()) background!.Color = background.Color.WithAlpha(1);
        if (abandonMatchButton.Exists()) abandonMatchButton!.SceneObject.SetActive(false);
    }

    public void DisplayGame(RiziVariGame shown, bool paused)
    {
        isPaused = paused;
        GamesManager.MarkShownMatchResult(shown.gameId);
        ClearScorecard();
        // Set before ShowOutcome is reached, because SetRematchOffer reads this field rather than
        // a parameter.
        game = shown;
        if (headToHeadBanner.Exists()) headToHeadBanner!.SetActive(shown.gameMode == RiziVariGame.GameMode.HeadToHead);
        if (matchOfTheDayBanner.Exists()) matchOfTheDayBanner!.SetActive(shown.gameMode == RiziVariGame.GameMode.MatchOfTheDay);
        if (passAndPlayBanner.Exists()) passAndPlayBanner!.SetActive(shown.gameMode == RiziVariGame.GameMode.PassAndPlay);
        if (debugMatchId.Exists()) debugMatchId!.Text = "MID: " + shown.gameId;
        if (holeHeaderParent.Exists())
        {
            var headers = holeHeaderParent!.Transform.Children.ToList();
            // One header per hole played: with 9 headers and a 3-hole course, the first 3 stay.
            for (var i = 0; i < headers.Count; i++) headers[i].SceneObject.SetActive(i < shown.course.Count);
        }
        var complete = shown.IsComplete;
        var tied = complete && shown.IsTied;
        // Winner and tie are asked for once the game is complete; until then they stay empty and
        // false.
        var winner = complete ? shown.GetWinner() : "";
        for (var p = 0; p < shown.playerIds.Count; p++)
        {
            // A missing parent or template would stop every row, so the loop ends; a copy without
            // the row component below skips just that player.
            if (!scorecardEntriesParent.Exists() || playerEntryTemplate is null) break;
            var row = SceneObject.Instantiate(playerEntryTemplate, scorecardEntriesParent!.Transform).GetComponent<PlayerScorecardEntry>();
            if (row is null) continue;
            var id = shown.playerIds[p];
            row.Display(id);
            if (complete)
            {
                // Forfeit comes first, so a player who gave up gets that badge even in a tied
                // game. In a tie the winner's id is not used for badges.
                if (shown.forfeitPlayerIds.Contains(id)) row.ShowForfeitBadge();
                else if (tied) row.ShowTieBadge();
                else if (id == winner) row.ShowWinnerBadge();
            }
            row.ShowScores(shown, p);
        }
        // Paused is tested before complete, so a card over the hole shows neither outcome nor
        // status.
        if (paused)
        {
            if (exitMatchButton.Exists()) exitMatchButton!.SceneObject.SetActive(true);
            if (continueButtonText.Exists()) continueButtonText!.Text = LocalisationManager.GetLocalisedString("ID_RESUME");
            // Slightly transparent, so the hole underneath shows through.
            if (background.Exists()) background!.Color = background.Color.WithAlpha(0.8f);
        }
        else if (complete)
        {
            ShowOutcome(shown, tied, winner);
        }
        else
        {
            var status = StatusText(shown);
            if (statusText.Exists()) statusText!.Text = status;
            // An empty status, when nobody can take a turn, hides its box.
            if (statusObject.Exists()) statusObject!.SetActive(status.Length > 0);
        }
        // Pass-and-play can be abandoned whatever its state. A casual match must be found in the
        // games list and allow it; other types do not show the button.
        var abandonable = shown.gameType == RiziVariGame.GameType.PassAndPlay
            || (shown.gameType == RiziVariGame.GameType.CasualVsGame && GamesManager.GetMatchGame(shown.gameId) is { } match && match.CanBeAbandoned());
        if (abandonMatchButton.Exists()) abandonMatchButton!.SceneObject.SetActive(abandonable);
    }

    private void ShowOutcome(RiziVariGame shown, bool tied, string winner)
    {
        if (statusObject.Exists()) statusObject!.SetActive(false);
        SetRematchOffer();
        var me = LocalPlayer.GetPlayerId();
        var (text, victory) = OutcomeText(shown, tied, winner, me);
        // Text and reward are written now, while the outcome label is still hidden; the routine
        // reveals them.
        if (outcomeText.Exists()) outcomeText!.Text = text;
        if (rewardText.Exists()) rewardText!.Text = PrizeDisplayHelper.GetRewardString(shown, me);
        // Stops an earlier outcome still waiting, so its sound does not play over this one.
        StopAllRoutines();
        StartRoutine(OutcomeRoutine(victory));
    }

    /// <summary>The outcome line of a finished game for the player, and whether it counts as a victory.</summary>
    public static (string Text, bool Victory) OutcomeText(RiziVariGame shown, bool tied, string winner, string me)
    {
        // A tie counts as a victory, which picks the winning sound.
        if (tied) return (LocalisationManager.GetLocalisedString("ID_GAME_OUTCOME_TIE"), true);
        // Tested before the comparison with the local player: the game is shared on one device, so
        // the winner is named and the result counts as a victory whoever won.
        if (shown.gameMode == RiziVariGame.GameMode.PassAndPlay)
            return (LocalisationManager.GetLocalisedString("ID_GAME_OUTCOME_WIN", [RiziVariPlayerManager.GetRiziVariPlayer(winner).DisplayName]), true);
        if (winner == me) return (LocalisationManager.GetLocalisedString("ID_GAME_OUTCOME_YOU_WIN"), true);
        // Reached by a player who did not win; the text tells giving up from losing on score.
        return (LocalisationManager.GetLocalisedString(shown.forfeitPlayerIds.Contains(me) ? "ID_GAME_OUTCOME_YOU_FORFEIT" : "ID_GAME_OUTCOME_YOU_LOSE"), false);
    }

    private IEnumerator OutcomeRoutine(bool victory)
    {
        yield return new WaitSeconds(0.45);
        if (outcomeText.Exists()) outcomeText!.SceneObject.SetActive(true);
        // Relies on ShowOutcome having filled rewardText; an empty reward string keeps the box
        // hidden.
        if (reward.Exists()) reward!.SetActive(rewardText.Exists() && rewardText!.Text.Length > 0);
        var sound = victory ? winSound : loseSound;
        if (sound is not null) SoundEffectManager.PlayUISound(sound);
    }

    /// <summary>
    /// The first match wins: the local player's turn, then an opponent not yet found, then the
    /// first player in the game's order who can play.
    /// </summary>
    private static string StatusText(RiziVariGame shown)
    {
        if (shown.CanTakeTurn(LocalPlayer.GetPlayerId())) return LocalisationManager.GetLocalisedString("ID_GAME_STATUS_YOUR_TURN");
        if (shown.playerIds.Contains(PlayerDisplay.UnmatchedPlayerId)) return LocalisationManager.GetLocalisedString("ID_GAME_STATUS_WAITING_FOR_OPPONENT");
        foreach (var id in shown.playerIds)
        {
            if (!shown.CanTakeTurn(id)) continue;
            // Someone who has already played turns gets "their turn"; someone with none yet gets
            // "waiting for player".
            var key = shown.HasPlayerGotAnyTurns(id) ? "ID_GAME_STATUS_THEIR_TURN" : "ID_GAME_STATUS_WAITING_FOR_PLAYER";
            return LocalisationManager.GetLocalisedString(key, [RiziVariPlayerManager.GetRiziVariPlayer(id).DisplayName]);
        }
        return "";
    }

    private void ClearRematchOffer()
    {
        if (rematchButton.Exists()) rematchButton!.SceneObject.SetActive(false);
        // Also makes the row on first use, hidden, so that it is ready when a challenge comes in.
        MakeRematchChallengeEntry()?.SceneObject.SetActive(false);
    }

    /// <summary>Made once, first among the buttons, where the rematch button stands.</summary>
    private MinimalMatchListEntry? MakeRematchChallengeEntry()
    {
        // Gives the existing row if there is one, and null when the template, the button or its
        // parent is missing, in which case a later call tries again.
        if (rematchChallengeInstance.Exists()) return rematchChallengeInstance;
        if (rematchChallenge is null || !rematchButton.Exists() || rematchButton!.Transform.Parent is not { } parent) return null;
        var copy = SceneObject.Instantiate(rematchChallenge, parent);
        copy.Transform.SetAsFirstSibling();
        // Takes the button's height and keeps its own horizontal place: a template at (10, 0) and
        // a button at (40, -120) give (10, -120).
        if (copy.GetComponent<UiRect>() is { } rect && rematchButton.GetComponent<UiRect>() is { } place)
            rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, place.AnchoredPosition.Y);
        copy.SetActive(false);
        rematchChallengeInstance = copy.GetComponent<MinimalMatchListEntry>();
        return rematchChallengeInstance;
    }

    /// <summary>
    /// Ends with the challenge row, the rematch button or neither, but not both, as each call
    /// starts by hiding the two.
    /// </summary>
    private void SetRematchOffer()
    {
        ClearRematchOffer();
        if (game is null || !game.IsComplete) return;
        // An existing match between the same players rules out the button, even when no challenge
        // is waiting for the local player.
        if (GamesManager.HasMatchBetweenPlayers(game.playerIds))
        {
            // The opponent asked first: his challenge is offered here, to accept or decline.
            var waiting = GamesManager.minimalMatches.Find(m => ChilliConnectHelper.IsChallengeForLocalPlayer(m) && ChilliConnectHelper.IsBetweenPlayers(m, game.playerIds));
            if (waiting is not null && MakeRematchChallengeEntry() is { } entry)
            {
                entry.SceneObject.SetActive(true);
                entry.Initialise(waiting);
            }
            return;
        }
        if (rematchButton.Exists()) rematchButton!.SceneObject.SetActive(GameAndMatchPlayerHelper.CanRematch(game));
    }

    private void OnGamesListChanged()
    {
        if (game is null) return;
        // The paused card carries no rematch offer, so it is left alone.
        if (game.IsComplete && !isPaused) SetRematchOffer();
        // The result is on screen, so it is marked as shown again after the list has changed.
        GamesManager.MarkShownMatchResult(game.gameId);
    }

    public void OnContinue()
    {
        // The same button resumes a paused hole or moves on from the card, so isPaused must match
        // the last DisplayGame.
        if (isPaused) CommonController.UnpauseGameStatic();
        else CommonController.ContinueFromUIStatic();
    }

    public void OnExitMatch() => CommonController.ExitFromUIStatic();

    public void OnAbandonMatch() =>
        UniversalPopupHelper.UniversalPopup?.Instantiate()
            .SetHeading("ID_POPUP_HEADING_ABANDON_MATCH")
            .SetMessage("ID_POPUP_MESSAGE_ABANDON_MATCH")
            .SetButtonOption("ID_ABANDON_MATCH", CommonController.AbandonMatchStatic, UniversalPopupHelper.UniversalPopupButtonGreen)
            .ShowDismissButton()
            .Show();

    public void OnRematch()
    {
        // Held in a local for the popup's button, so the rematch is for this game even if the card
        // shows another by the time it is pressed.
        if (game is not { } shown) return;
        var me = LocalPlayer.GetPlayerId();
        // The first player who is not the local one: [me, other] and [other, me] both give other.
        // A lone player is taken as is, and an empty list gives an empty id.
        var opponent = shown.playerIds.Count == 0 ? "" : shown.playerIds[0] != me || shown.playerIds.Count < 2 ? shown.playerIds[0] : shown.playerIds[1];
        UniversalPopupHelper.UniversalPopup?.Instantiate()
            .SetHeading("ID_POPUP_HEADING_START_REMATCH")
            .SetMessage("ID_POPUP_MESSAGE_START_REMATCH", [RiziVariPlayerManager.GetRiziVariPlayer(opponent).DisplayName])
            .SetButtonOption("ID_START_REMATCH", () => StartRematch(shown), UniversalPopupHelper.UniversalPopupButtonGreen)
            .ShowDismissButton()
            .Show();
    }

    private static void StartRematch(RiziVariGame shown)
    {
        // Single player and casual matches build on the finished game; pass-and-play starts
        // without it. Other game types do nothing.
        if (shown.gameType == RiziVariGame.GameType.SinglePlayer) SinglePlayerGameController.CreateRematch(shown);
        else if (shown.gameType == RiziVariGame.GameType.PassAndPlay) PassAndPlayGameController.StartGame();
        else if (shown.gameType == RiziVariGame.GameType.CasualVsGame) CasualVsGameController.CreateRematch(shown);
    }

    /// <summary>
    /// The invariant culture keeps the comma as separator whatever the device's language.
    /// </summary>
    public static string FormatScore(int score) => score.ToString(ScoreFormat, CultureInfo.InvariantCulture);
}
