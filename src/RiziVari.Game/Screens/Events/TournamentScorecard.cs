/*
 * Presents a tournament game on a card, both while it is paused and between or after holes.
 * DisplayGame resets the card, binds the event, fills in targets and hole cells, then branches: a
 * paused game gets resume and exit controls, an unfinished one stops there, and a finished one is
 * compared with the cached best and starts a delayed outcome routine. While the event is bound,
 * its score updates refresh the targets and the fee; OnDisable unbinds it.
 */
using System.Collections;
using System.Globalization;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Screens.Events;

/// <summary>
/// The scorecard of a tournament game: the event's banner, the player's total and holes, the three
/// targets (next prize tier, nearest rival, own best), the outcome of a finished game, and the buttons
/// to continue, resume, leave or enter again.
/// </summary>
public sealed class TournamentScorecard : Behaviour
{
    public const string ReentryFeeFunction = "FUNCTION_TOURNAMENT_SCORECARD_REENTRY_FEE_TEXT";
    public const double OutcomeDelaySeconds = 0.45;

    public Menu? menu;
    public Transform? holeScoresParent;
    public SceneObject? holeEntryTemplate;
    public Label? totalScore;
    public Label? playerName;
    public Label? outcomeText;
    public SceneObject? reenterTournamentButton;
    public Label? reenterFeeText;
    public SceneObject? exitMatchButton;
    public Label? continueButtonText;
    public Image? background;
    public SoundEffectDefinition? winSound;
    public SoundEffectDefinition? loseSound;
    public Label? topTierHeading;
    public Label? topTierScore;
    public Label? topRivalScore;
    public Label? highScore;
    public Transform? miniBannerParent;
    public Label? eventName;
    public Button? continueButton;
    public Button? exitButton;
    public Button? reenterButton;

    public bool isPaused;
    public Tournament? tournament;

    /// <summary>The outcome shown, or empty while none is.</summary>
    public string Outcome { get; private set; } = "";

    protected override void Awake()
    {
        LocalisationManager.RegisterLocalisationFunction(ReentryFeeFunction, GetReentryFeeText);
        continueButton?.OnClick.AddListener(OnContinue);
        exitButton?.OnClick.AddListener(OnExitTournament);
        reenterButton?.OnClick.AddListener(OnEnterTournament);
    }

    protected override void OnDisable()
    {
        if (tournament is not null) tournament.onTournamentScoresUpdated -= OnTournamentUpdated;
        tournament = null;
    }

    public void DisplayGame(RiziVariGame game, Tournament? shown, bool paused)
    {
        isPaused = paused;
        // Has to come first: it hides the optional buttons and restores the texts that the
        // branches below only change where they apply.
        ClearScorecard();
        tournament = shown;
        Initialise();
        if (miniBannerParent is not null && tournament?.definition?.miniBannerTemplate is { } banner)
            SceneObject.Instantiate(banner, miniBannerParent);
        if (eventName.Exists()) eventName!.Text = tournament?.GetNameString() ?? "";
        SetTournamentTargets();
        DisplayPlayer(game);
        if (paused)
        {
            if (exitMatchButton.Exists()) exitMatchButton!.SetActive(true);
            if (continueButtonText.Exists()) continueButtonText!.Text = LocalisationManager.GetLocalisedString("ID_RESUME");
            // Lets a little of the scene show behind a paused card; ClearScorecard sets the alpha
            // back to 1.
            SetBackgroundAlpha(0.8f);
            return;
        }
        // A game still in progress ends here, with the continue text set by ClearScorecard and no
        // outcome.
        if (!game.IsComplete) return;
        if (reenterTournamentButton.Exists())
            reenterTournamentButton!.SetActive(tournament?.definition?.entryType == TournamentDefinition.TournamentEntryType.Active);
        SetEntryFeeText();
        // The score is posted after this returns, so the cached best is the one before this game.
        var points = game.GetScoreForPlayer(LocalPlayer.GetPlayerId());
        var best = tournament?.GetLocalPlayerScore() ?? TournamentScore.Empty;
        // Without a valid best, -1 stands in, so even a first score of 0 counts as an improvement.
        // The comparison is strict: 120 points against a best of 120 is no improvement.
        var cached = best.Valid ? best.score : -1;
        var improved = cached < points;
        if (outcomeText.Exists()) outcomeText!.Text = LocalisationManager.GetLocalisedString(improved ? "ID_EVENT_NEW_HIGH_SCORE" : "ID_EVENT_NO_IMPROVEMENT");
        StartRoutine(DisplayOutcome(improved ? winSound : loseSound));
    }

    /// <summary>
    /// Covers only the player at index 0; a game without players leaves the name, total and hole
    /// cells untouched.
    /// </summary>
    private void DisplayPlayer(RiziVariGame game)
    {
        if (game.playerIds.Count == 0) return;
        var id = game.playerIds[0];
        if (playerName.Exists()) playerName!.Text = RiziVariPlayerManager.GetRiziVariPlayer(id).DisplayName;
        // A dash until a turn is complete keeps "not played yet" apart from a real score of 0.
        if (totalScore.Exists())
            totalScore!.Text = game.HasPlayerCompletedAnyTurns(0) ? game.GetScoreForPlayer(id).ToString("#,##0", CultureInfo.CurrentCulture) : "-";
        if (holeScoresParent is null || holeEntryTemplate is null) return;
        // The card can be shown many times, so the cells of the previous showing go before new
        // ones are added.
        for (var i = holeScoresParent.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(holeScoresParent.GetChild(i).SceneObject);
        for (var hole = 0; hole < game.course.Count; hole++)
        {
            var cell = SceneObject.Instantiate(holeEntryTemplate, holeScoresParent);
            // The order of labels in the template matters: the first takes the hole number,
            // counted from 1, and the second the score. Inactive labels are included, and a cell
            // with fewer labels simply shows less.
            var labels = cell.GetComponentsInChildren<Label>(true);
            var turn = game.GetTurnForPlayerOnHoleIndex(0, hole);
            if (labels.Length > 0) labels[0].Text = (hole + 1).ToString(CultureInfo.InvariantCulture);
            if (labels.Length > 1)
                labels[1].Text = turn is { Complete: true } ? game.GetScoreForPlayerOnHoleIndex(id, hole).ToString("#,##0", CultureInfo.CurrentCulture) : "-";
        }
    }

    public void ClearScorecard()
    {
        if (miniBannerParent is not null)
            for (var i = miniBannerParent.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(miniBannerParent.GetChild(i).SceneObject);
        if (reenterTournamentButton.Exists()) reenterTournamentButton!.SetActive(false);
        if (outcomeText.Exists()) outcomeText!.SceneObject.SetActive(false);
        if (exitMatchButton.Exists()) exitMatchButton!.SetActive(false);
        if (continueButtonText.Exists()) continueButtonText!.Text = LocalisationManager.GetLocalisedString("ID_CONTINUE");
        SetBackgroundAlpha(1f);
        Outcome = "";
        // Ends an outcome routine still waiting from an earlier showing, which would otherwise
        // reveal the label just hidden and play its sound.
        StopAllRoutines();
    }

    private void SetBackgroundAlpha(float alpha)
    {
        if (!background.Exists()) return;
        var c = background!.Color;
        background.Color = new Color(c.r, c.g, c.b, alpha);
    }

    public void Initialise()
    {
        if (tournament is null) return;
        // Removing before adding keeps a single subscription when the same event is shown again
        // without the card being disabled.
        tournament.onTournamentScoresUpdated -= OnTournamentUpdated;
        tournament.onTournamentScoresUpdated += OnTournamentUpdated;
    }

    public void OnTournamentUpdated()
    {
        SetTournamentTargets();
        SetEntryFeeText();
    }

    public void SetEntryFeeText()
    {
        if (tournament is not null && reenterFeeText.Exists()) reenterFeeText!.Text = tournament.GetEntryFeeText();
    }

    /// <summary>
    /// Registered with the localisation manager in Awake, so it can be called with no event bound
    /// and then gives an empty text.
    /// </summary>
    public string GetReentryFeeText() => tournament?.GetEntryFeeText() ?? "";

    /// <summary>
    /// DisplayGame has already written the text into the hidden label; this reveals it after one
    /// frame and the delay. Outcome is set only at that point, so it stays empty during the wait.
    /// </summary>
    private IEnumerator DisplayOutcome(SoundEffectDefinition? sound)
    {
        yield return null;
        yield return new WaitRealSeconds(OutcomeDelaySeconds);
        if (outcomeText.Exists())
        {
            outcomeText!.SceneObject.SetActive(true);
            Outcome = outcomeText.Text;
        }
        SoundEffectManager.PlayUISound(sound);
        // The game's score is posted after DisplayGame returns, so rank, rival and best may have
        // changed during the wait.
        SetTournamentTargets();
    }

    /// <summary>
    /// Reads the event's current scores afresh on each call; a target that is not valid shows a
    /// dash. With no event the labels keep their text.
    /// </summary>
    public void SetTournamentTargets()
    {
        if (tournament is null) return;
        var next = tournament.GetNextTierScoreForLocalPlayer();
        var rival = tournament.GetNextRivalScore();
        var own = tournament.GetLocalPlayerScore();
        if (topTierHeading.Exists())
        {
            var tiers = tournament.TournamentPrizeTiers;
            // A valid target at rank 1 gets the first-place heading and one at rank 10 a heading
            // with 10. Without a valid target the heading falls back to the first tier's rank, or
            // to 1 if the event has no tiers.
            topTierHeading!.Text = next.Valid && next.globalRank == 1
                ? LocalisationManager.GetLocalisedString("ID_EVENT_FIRST_PLACE_HEADING")
                : LocalisationManager.GetLocalisedString("ID_EVENT_NEXT_TIER_HEADING",
                    [(next.Valid ? next.globalRank : tiers.Length > 0 ? tiers[0].rank : 1).ToStringLookup("#,##0")]);
        }
        if (topTierScore.Exists()) topTierScore!.Text = next.Valid ? Format(next.score) : "-";
        if (topRivalScore.Exists()) topRivalScore!.Text = rival.Valid ? Format(rival.score) : "-";
        if (highScore.Exists()) highScore!.Text = own.Valid ? Format(own.score) : "-";
    }

    private static string Format(int value) => value.ToString("#,##0", CultureInfo.CurrentCulture);

    public void OnContinue()
    {
        // The same button serves both cases, so the flag kept from the last DisplayGame decides
        // between resuming the paused game and moving on.
        if (isPaused) CommonController.UnpauseGameStatic();
        else CommonController.ContinueFromUIStatic();
    }

    public void OnExitTournament() => CommonController.ExitFromUIStatic();

    public void OnEnterTournament() => tournament?.OnEnterTournament();
}
