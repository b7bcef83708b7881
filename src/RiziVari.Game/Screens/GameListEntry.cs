/*
 * Binds one stored game to a row of labels, buttons and colours and keeps the row current.
 * Initialise, or InitialiseRematch which first marks the row as an offer, stores the game,
 * subscribes to its best opponent and calls Display. Display resets the optional parts, chooses
 * texts, colour and time type by game type, leaving versus and single-player games to
 * DisplayMatch, and restarts the DisplayTimer routine. A change in the opponent's data runs
 * Display again until OnDisable drops the subscription. ScoreLine, ResultId and TimeLine are
 * static and use no row state, so MinimalMatchListEntry calls them for its own rows.
 */
using System.Collections;
using System.Globalization;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Widgets;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Screens;

/// <summary>
/// A row of the game list for one full game record: a local single-player or pass-and-play game, a
/// finished game of the history, or a rematch offer. It shows the opponent, the mode, the world, the
/// score or status, the result or prize and a time line that ticks by itself; tapping it opens the game.
/// </summary>
public sealed class GameListEntry : Behaviour
{
    /// <summary>
    /// MinimalMatchListEntry casts its own enum to this one by number before it calls TimeLine, so
    /// a value added or renumbered here must be changed there as well.
    /// </summary>
    public enum TimeDisplayType
    {
        None = 0,
        TheirLastTurnTime = 1,
        YourTurnTimeLeft = 2,
        MatchFinishedTime = 3,
    }

    /// <summary>The palette: the online row's six colours, so both kinds of row read alike.</summary>
    public MinimalMatchListEntry? listEntryColours;
    public Image? background;
    public PlayerDisplay playerDisplay = new();
    public Label? matchType;
    public Label? matchInfo;
    public Image? matchIcon;
    public SceneObject? prize;
    public Label? prizeText;
    public SceneObject? result;
    public Label? resultText;
    public LabelStyle? resultWonMaterial;
    public Button? rowButton;
    public Button? nudgeButton;
    public Button? rematchButton;
    public Label? matchTime;
    public Label? avatarInitial;

    private RiziVariGame? game;
    private RiziVariPlayer? opponent;
    /// <summary>
    /// Display sets it and DisplayTimer reads it at each tick, so it decides both the wording and
    /// the pace of the time line.
    /// </summary>
    private TimeDisplayType timeDisplayType;
    /// <summary>
    /// Has an effect only on a complete game that CanRematch accepts; on any other game the row is
    /// drawn as usual.
    /// </summary>
    private bool isRematch;
    /// <summary>
    /// The label's own style, taken in Awake before a win can replace it. ShowResult puts it back
    /// for other results, or a row that once showed a win would keep the win style.
    /// </summary>
    private LabelStyle? resultStyle;

    public RiziVariGame? Game => game;

    /// <summary>
    /// With no palette row assigned the colours fall back to white, which still gives a readable
    /// row because ApplyTextColour then makes the text mid grey.
    /// </summary>
    private Color YourTurnColour => listEntryColours?.yourTurnColour ?? Color.White;
    private Color MatchCompleteColour => listEntryColours?.matchCompleteColour ?? Color.White;
    private Color MatchWaitingColour => listEntryColours?.matchWaitingColour ?? Color.White;
    private Color NewChallengeColour => listEntryColours?.newChallengeColour ?? Color.White;
    private Color RematchColour => listEntryColours?.rematchColour ?? Color.White;

    public bool IsRematch => isRematch;

    public TimeDisplayType TimeDisplay => timeDisplayType;

    private static string Me => LocalPlayer.GetPlayerId();

    protected override void Awake()
    {
        resultStyle = resultText?.Style;
        rowButton?.OnClick.AddListener(OnClick);
        nudgeButton?.OnClick.AddListener(OnNudge);
        rematchButton?.OnClick.AddListener(OnRematch);
    }

    protected override void OnDisable()
    {
        // Passing null only unsubscribes; otherwise the player object would go on calling Display
        // on a disabled row.
        UpdateOpponent(null);
        playerDisplay.Release();
    }

    public void Initialise(RiziVariGame shown)
    {
        game = shown;
        // The game and the opponent must both be set before Display, which returns at once when
        // either is null.
        UpdateOpponent(GameAndMatchPlayerHelper.GetBestOpponentPlayerData(shown, Me));
        Display();
    }

    public void InitialiseRematch(RiziVariGame shown)
    {
        // The flag goes first because Initialise draws the row at once and DisplayMatch reads it
        // while drawing.
        isRematch = true;
        Initialise(shown);
    }

    public void UpdateOpponent(RiziVariPlayer? newOpponent)
    {
        // The same object again changes nothing, so binding a row twice to one opponent does not
        // subscribe twice and draw twice for each update.
        if (ReferenceEquals(newOpponent, opponent)) return;
        if (opponent is not null) opponent.onUpdated -= OnOpponentUpdated;
        opponent = newOpponent;
        if (opponent is not null) opponent.onUpdated += OnOpponentUpdated;
    }

    public void OnOpponentUpdated(RiziVariPlayer _) => Display();

    private static void Show(SceneObject? o, bool shown) => o?.SetActive(shown);

    private static void Show(Button? b, bool shown) => b?.SceneObject.SetActive(shown);

    /// <summary>
    /// A missing button counts as not shown, so it cannot keep the prize hidden.
    /// </summary>
    private static bool Shown(Button? b) => b?.SceneObject.ActiveSelf ?? false;

    /// <summary>
    /// Draws the whole row anew. The optional parts are hidden first because the branches below
    /// mostly switch things on, and a part left from an earlier state, such as a nudge button,
    /// would otherwise stay.
    /// </summary>
    public void Display()
    {
        if (game is null || opponent is null) return;
        playerDisplay.Display(opponent);
        // The display leaves the name alone while the avatars are not loaded.
        if (playerDisplay.displayName.Exists() && playerDisplay.displayName!.Text.Length == 0) playerDisplay.displayName.Text = opponent.DisplayName;
        // Pass and play keeps this colour, since its branch sets none; DisplayMatch replaces it
        // through ref.
        var colour = YourTurnColour;
        Show(prize, false);
        Show(result, false);
        Show(nudgeButton, false);
        Show(rematchButton, false);
        if (matchType.Exists()) matchType!.Text = LocalisationManager.GetLocalisedString(UIHelper.GetGameTypeHeading(game.gameMode));
        if (CourseManager.GetWorldInfo(game.world) is { } world && matchIcon.Exists()) matchIcon!.Sprite = world.icon;
        // The score is the default text. DisplayMatch replaces it for a pending challenge or an
        // unseen result.
        var info = ScoreLine(game, opponent.PlayerId);
        // Clearing matters for the type None: TimeLine then hands back the current text, so the
        // line stays empty.
        if (matchTime.Exists()) matchTime!.Text = "";
        timeDisplayType = TimeDisplayType.None;

        switch (game.gameType)
        {
            case RiziVariGame.GameType.PassAndPlay:
                // The row names the local player while he can move and the winner once the game is
                // over; otherwise the opponent's name set above stands.
                if (game.CanTakeTurn(Me) && playerDisplay.displayName.Exists())
                    playerDisplay.displayName!.Text = LocalPlayer.GetRiziVariPlayer().DisplayName;
                if (game.IsComplete)
                {
                    if (playerDisplay.displayName.Exists())
                        playerDisplay.displayName!.Text = RiziVariPlayerManager.GetRiziVariPlayer(game.GetWinner()).DisplayName;
                    // The name above is now the winner's, so the result reads as won whichever
                    // player that is.
                    ShowResult("ID_GAME_LIST_RESULT_WON", true);
                }
                break;
            case RiziVariGame.GameType.CasualVsGame:
            case RiziVariGame.GameType.SinglePlayer:
                DisplayMatch(ref colour, ref info);
                break;
        }
        if (background.Exists()) background!.Color = colour;
        // Follows the switch because pass and play may have changed the name from which the
        // initial is taken. A shown picture blanks the initial.
        if (avatarInitial.Exists() && playerDisplay.displayName.Exists())
            avatarInitial!.Text = playerDisplay.ShowsPicture ? "" : AvatarPicture.Initial(playerDisplay.displayName!.Text);
        ApplyTextColour(colour);
        if (matchInfo.Exists()) matchInfo!.Text = info;
        HighlightForTutorial();
        // The running timer may still be deep in a 60 second wait begun with the old time type.
        // Stopping it first also keeps the row to a single timer after many redraws.
        StopAllRoutines();
        StartRoutine(DisplayTimer());
    }

    // While the tutorial sends the player back to his first match, that match's row is the one lit up.
    private void HighlightForTutorial()
    {
        if (TutorialFlowController.activeTutorial != TutorialId.ResumeFirstMatch || game is null || AutomatonManager.Instance is null) return;
        // The row qualifies only when the tutorial's bot plays in this game and the local player
        // can move in it now.
        if (!game.playerIds.Contains(AutomatonManager.TutorialAutomaton.playerId) || !game.CanTakeTurn(Me)) return;
        if (GetComponent<TutorialUIElement>() is not { } highlight) return;
        highlight.tutorialElementEnabled = true;
        highlight.SetupTutorialMode();
    }

    /// <summary>
    /// Fills in a versus or single-player game. The order of the branches is the rule: complete
    /// comes before challenge, and challenge before the turn check, so a pending challenge asks for
    /// an answer even when CanTakeTurn would be true.
    /// </summary>
    private void DisplayMatch(ref Color colour, ref string info)
    {
        var shown = game!;
        Show(prize, true);
        if (shown.IsComplete)
        {
            timeDisplayType = TimeDisplayType.MatchFinishedTime;
            ShowResultOf(shown);
            // Until the result has been seen, the row keeps the colour of a row that needs the
            // player and asks him to view the scorecard; afterwards the score line stays.
            if (GamesManager.UnseenMatchResult(shown.gameId))
            {
                colour = YourTurnColour;
                info = LocalisationManager.GetLocalisedString("ID_VIEW_SCORECARD_ACTION");
            }
            else
            {
                colour = MatchCompleteColour;
            }
            // Comes after the result and colours are set, because an offer overrides both: the
            // button replaces the result, and the rematch colour replaces the seen or unseen one.
            if (isRematch && GameAndMatchPlayerHelper.CanRematch(shown))
            {
                colour = RematchColour;
                Show(rematchButton, true);
                Show(result, false);
            }
        }
        else if (SinglePlayerGameController.IsChallenge(shown))
        {
            if (SinglePlayerGameController.IsChallengeForPlayer(shown, Me))
            {
                timeDisplayType = TimeDisplayType.YourTurnTimeLeft;
                info = LocalisationManager.GetLocalisedString("ID_CHALLENGE_PENDING_PROMPT");
                colour = NewChallengeColour;
            }
            else
            {
                timeDisplayType = TimeDisplayType.TheirLastTurnTime;
                info = LocalisationManager.GetLocalisedString("ID_CHALLENGE_PENDING_SENT");
                colour = MatchWaitingColour;
            }
        }
        else if (shown.CanTakeTurn(Me))
        {
            colour = YourTurnColour;
            timeDisplayType = TimeDisplayType.YourTurnTimeLeft;
        }
        else
        {
            colour = MatchWaitingColour;
            timeDisplayType = TimeDisplayType.TheirLastTurnTime;
            if (CanNudge())
            {
                Show(nudgeButton, true);
                Show(result, false);
            }
        }
        // A finished game shows what this player got from it, an open one what its winner stands
        // to get.
        var text = shown.IsComplete ? PrizeDisplayHelper.GetRewardString(shown, Me)
            : PrizeDisplayHelper.GetPrizeStringShort(PrizeDisplayHelper.GetWinningPrize(shown.gameMode));
        if (prizeText.Exists()) prizeText!.Text = text;
        // Settled last, when both buttons have their final state. The prize gives way to either
        // button, and an empty text hides it too.
        Show(prize, !Shown(nudgeButton) && !Shown(rematchButton) && text.Length > 0);
    }

    /// <summary>"my total vs the opponent's", when both are in the game.</summary>
    public static string ScoreLine(RiziVariGame game, string opponentId)
    {
        var mine = game.GetPlayerIndex(Me);
        var theirs = game.GetPlayerIndex(opponentId);
        // An index below zero means the player is not in the game, and equal indices would set a
        // player against himself. MinimalMatchListEntry takes the empty line as a sign to keep its
        // status text.
        if (mine < 0 || theirs < 0 || mine == theirs) return "";
        var scores = game.GetPlayerScores();
        return LocalisationManager.GetLocalisedString("ID_GAME_LIST_MINI_SCORECARD_VS",
            [scores[mine].ToString("#,##0", CultureInfo.InvariantCulture), scores[theirs].ToString("#,##0", CultureInfo.InvariantCulture)]);
    }

    /// <summary>
    /// The result id of a complete game for the player: tie, win, forfeit or abandoned, else loss. A game
    /// everyone gave up counts as tied by the scoring, but it reads as abandoned.
    /// </summary>
    public static string ResultId(RiziVariGame game, string me)
    {
        // Must precede the tie check, as a game given up by everyone would otherwise read as tied.
        if (game.IsAbandonded && game.forfeitPlayerIds.Contains(me)) return "ID_GAME_LIST_RESULT_ABANDONED";
        if (game.IsTied) return "ID_GAME_LIST_RESULT_TIED";
        if (game.GetWinner() == me) return "ID_GAME_LIST_RESULT_WON";
        // Reached only when the game is neither tied nor won by this player. With two players, one
        // id in the forfeit list gives forfeit and two give abandoned.
        if (game.forfeitPlayerIds.Contains(me))
            return game.forfeitPlayerIds.Count == game.playerIds.Count ? "ID_GAME_LIST_RESULT_ABANDONED" : "ID_GAME_LIST_RESULT_FORFEIT";
        return "ID_GAME_LIST_RESULT_LOST";
    }

    private void ShowResultOf(RiziVariGame shown)
    {
        var id = ResultId(shown, Me);
        ShowResult(id, id == "ID_GAME_LIST_RESULT_WON");
    }

    private void ShowResult(string id, bool won)
    {
        Show(result, true);
        if (!resultText.Exists()) return;
        resultText!.Text = LocalisationManager.GetLocalisedString(id);
        resultText.Style = won && resultWonMaterial is not null ? resultWonMaterial : resultStyle;
    }

    private void ApplyTextColour(Color colour)
    {
        // Halves the background's channels and keeps the text opaque, so it is a darker shade of
        // the row: (0.8, 0.6, 0.4) gives (0.4, 0.3, 0.2).
        var text = new Color(colour.r * 0.5f, colour.g * 0.5f, colour.b * 0.5f, 1);
        if (matchTime.Exists()) matchTime!.Color = text;
        if (matchInfo.Exists()) matchInfo!.Color = text;
        if (matchType.Exists()) matchType!.Color = text;
    }

    /// <summary>
    /// The opponent must be a bot, because OnNudge hands the game to AutomatonManager; against
    /// another person the row offers no nudge. The game and the opponent each have a check of their
    /// own to pass.
    /// </summary>
    public bool CanNudge() =>
        game is not null && opponent is not null && ChilliConnectHelper.CanBeNudged(game)
        && AutomatonManager.IsAutomaton(opponent.PlayerId) && opponent.CanBeNudged;

    public void OnNudge()
    {
        Show(nudgeButton, false);
        // With the nudge button gone the prize may return, unless a rematch button is shown or
        // there is no prize text.
        Show(prize, !Shown(rematchButton) && (prizeText?.Text.Length ?? 0) > 0);
        // Checked again at the tap, since the game or the opponent may have changed after the
        // button was drawn.
        if (CanNudge()) AutomatonManager.NudgeGame(game!);
    }

    public void OnRematch()
    {
        if (game is null) return;
        switch (game.gameType)
        {
            case RiziVariGame.GameType.PassAndPlay:
                PassAndPlayGameController.StartGame();
                break;
            case RiziVariGame.GameType.SinglePlayer:
                SinglePlayerGameController.CreateRematch(game);
                break;
            case RiziVariGame.GameType.CasualVsGame:
                CasualVsGameController.CreateRematch(game);
                break;
        }
        // Taken away after the call, so the same offer is not tapped a second time.
        Show(rematchButton, false);
    }

    public void OnClick()
    {
        if (game is null) return;
        // A single-player challenge that the local player sent matches neither guarded case, so
        // tapping it does nothing while it waits for an answer.
        switch (game.gameType)
        {
            case RiziVariGame.GameType.PassAndPlay:
                PassAndPlayGameController.ResumeGame(game);
                break;
            case RiziVariGame.GameType.CasualVsGame:
                CasualVsGameController.ShowScorecard(game);
                break;
            case RiziVariGame.GameType.SinglePlayer when !SinglePlayerGameController.IsChallenge(game):
                SinglePlayerGameController.ShowScorecard(game);
                break;
            case RiziVariGame.GameType.SinglePlayer when SinglePlayerGameController.IsChallengeForPlayer(game, Me):
                SinglePlayerGameController.PromptAcceptChallenge(game);
                break;
        }
    }

    /// <summary>The time line; every second in the last two minutes of a turn, else every minute.</summary>
    public static (string Text, double NextSeconds) TimeLine(TimeDisplayType type, TimeSpan left, TimeSpan elapsed, string current)
    {
        // At 59 seconds this reads as just now, and at exactly 60 the timer string begins. A
        // negative span, from a device clock that runs behind, also reads as just now.
        string Since(string id) => elapsed < TimeSpan.FromMinutes(1) ? LocalisationManager.GetLocalisedString("ID_GAME_LIST_MATCH_TIME_JUST_NOW")
            : LocalisationManager.GetLocalisedString(id, [LocalisationManager.GetTimerString(elapsed, CountingDirection.Up, 1, 1, "ID_ICON_TIMER_SIMPLE")]);
        // The second value is the wait before the next draw. With 120 seconds left it is 60, with
        // 119 it is 1; an expired turn also gives 1, as zero or less is below 120.
        return type switch
        {
            TimeDisplayType.YourTurnTimeLeft => (left <= TimeSpan.Zero ? LocalisationManager.GetLocalisedString("ID_GAME_LIST_MATCH_EXPIRED")
                : LocalisationManager.GetLocalisedString("ID_GAME_LIST_MATCH_TIME_YOUR_TURN",
                    [LocalisationManager.GetTimerString(left, CountingDirection.Down, 1, 1, "ID_ICON_TIMER_SIMPLE")]),
                left < TimeSpan.FromSeconds(120) ? 1 : 60),
            TimeDisplayType.TheirLastTurnTime => (Since("ID_GAME_LIST_MATCH_TIME_THEIR_TURN"), 60),
            TimeDisplayType.MatchFinishedTime => (Since("ID_GAME_LIST_MATCH_TIME_FINISHED"), 60),
            _ => (current, 60),
        };
    }

    public IEnumerator DisplayTimer()
    {
        while (game is not null)
        {
            // The last turn's time is converted to UTC first, because subtracting DateTime values
            // ignores their kind and a local time would be off by the zone's offset.
            var (text, next) = TimeLine(timeDisplayType, game.TurnTimeLeft, DateTime.UtcNow - game.lastTurnTime.AsDateTime().ToUniversalTime(),
                matchTime?.Text ?? "");
            if (matchTime.Exists()) matchTime!.Text = text;
            yield return new WaitRealSeconds(next);
        }
    }
}
