/*
 * Draws a row from a backend match and, if the device holds one, the stored game for it.
 * Initialise binds the match, looks up the game, follows the opponent's updates and calls
 * UpdateUI, which also runs at each of those updates. UpdateUI first fills the row from the match
 * state, then lets the stored game override it. The timer runs apart from this: OnEnable starts
 * DisplayTimer, which reads the bound match and the time type at each pass. OnDisable unbinds the
 * row and stops the timer, so a row enabled again needs a new Initialise.
 */
using System.Collections;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Widgets;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;
using MinimalMatch = RiziVari.Backend.Contracts.Matches.MinimalMatch;

namespace RiziVari.Game.Screens;

/// <summary>
/// A row of the game list for one online match as the backend lists it, completed by the stored match
/// game once the device holds one. Tapping it opens the match through the head-to-head controller:
/// a challenge for the player asks to accept or decline, a waiting friend challenge offers its link again.
/// </summary>
public sealed class MinimalMatchListEntry : Behaviour
{
    public enum TimeDisplayType
    {
        None = 0,
        TheirLastTurnTime = 1,
        YourTurnTimeLeft = 2,
        MatchFinishedTime = 3,
    }

    /// <summary>
    /// The world whose icon stands in the row until a stored game names the world actually played.
    /// </summary>
    public const string MixAndMatchWorld = "MixAndMatch";

    public Color yourTurnColour = Color.White;
    public Color matchCompleteColour = Color.White;
    public Color matchWaitingColour = Color.White;
    public Color newChallengeColour = Color.White;
    /// <summary>
    /// Takes the place of newChallengeColour when the challenge is a match of the day.
    /// </summary>
    public Color newMatchOfTheDayChallengeColour = Color.White;
    /// <summary>
    /// Read by GameListEntry for its rematch offers; UpdateUI does not use it.
    /// </summary>
    public Color rematchColour = Color.White;
    public Image? background;
    public Label? matchType;
    public Label? matchInfo;
    public Image? matchIcon;
    public SceneObject? result;
    public Label? resultText;
    public LabelStyle? resultWonMaterial;
    public PlayerDisplay playerDisplay = new();
    public SceneObject? prize;
    public Label? prizeText;
    public Button? nudgeButton;
    public Label? matchTime;
    public Button? rowButton;
    public Label? avatarInitial;

    /// <summary>
    /// Null means unbound: UpdateUI and OnClick then return at once and DisplayTimer idles.
    /// </summary>
    private MinimalMatch? minimalMatch;
    private RiziVariPlayer? opponent;
    /// <summary>
    /// Looked up in Initialise, and null when the device holds no game for the match.
    /// </summary>
    private RiziVariGame? game;
    private TimeDisplayType timeDisplayType;
    private LabelStyle? resultStyle;

    public MinimalMatch? Match => minimalMatch;

    public RiziVariGame? Game => game;

    public TimeDisplayType TimeDisplay => timeDisplayType;

    /// <summary>Clock of the time line and the time-out check; tests move it.</summary>
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    /// <summary>
    /// Being a static constructor, it runs before the first use of the clock field from outside, so
    /// the reset is registered before the clock can be moved and a moved clock does not outlast a
    /// reset.
    /// </summary>
    static MinimalMatchListEntry() => Engine.ResetHooks += () => UtcNow = () => DateTime.UtcNow;

    private static string Me => LocalPlayer.GetPlayerId();

    protected override void Awake()
    {
        // Kept so that UpdateUI can undo the win style when the row later shows another result.
        resultStyle = resultText?.Style;
        rowButton?.OnClick.AddListener(OnClick);
        nudgeButton?.OnClick.AddListener(OnNudge);
    }

    /// <summary>
    /// May start before a match is bound, as the routine waits for one.
    /// </summary>
    protected override void OnEnable() => StartRoutine(DisplayTimer());

    protected override void OnDisable()
    {
        Follow(null);
        minimalMatch = null;
        playerDisplay.Release();
        StopAllRoutines();
    }

    public void Initialise(MinimalMatch match)
    {
        // Lets go of the former opponent before anything is rebound, so an update from him cannot
        // draw a half-changed row.
        Follow(null);
        minimalMatch = match;
        var found = GameAndMatchPlayerHelper.GetBestOpponentPlayerData(match, Me);
        // Cleared first because a row bound again would otherwise show the former match's game
        // when the new match has none stored.
        game = null;
        if (GamesManager.GetMatchGame(match.MatchId) is { } stored)
        {
            game = stored.game;
            // The stored game's players take precedence over those of the match listing.
            found = GameAndMatchPlayerHelper.GetBestOpponentPlayerData(stored.game, Me);
        }
        Follow(found);
        UpdateUI();
    }

    /// <summary>
    /// Unsubscribing before subscribing keeps the row to one handler, even when the next opponent
    /// is the same object; null just lets go.
    /// </summary>
    private void Follow(RiziVariPlayer? next)
    {
        if (opponent is not null) opponent.onUpdated -= OpponentUpdated;
        opponent = next;
        if (opponent is not null) opponent.onUpdated += OpponentUpdated;
    }

    public void OpponentUpdated(RiziVariPlayer _) => UpdateUI();

    /// <summary>A match of the day once its stored game says so; every other online match is head to head.</summary>
    public RiziVariGame.GameMode GetGameMode() =>
        minimalMatch is not null && GamesManager.GetMatchGame(minimalMatch.MatchId) is { } stored && stored.IsMatchOfTheDay()
            ? RiziVariGame.GameMode.MatchOfTheDay : RiziVariGame.GameMode.HeadToHead;

    private static void Show(SceneObject? o, bool shown) => o?.SetActive(shown);

    private static bool Shown(Button? b) => b?.SceneObject.ActiveSelf ?? false;

    private static string Text(string id) => LocalisationManager.GetLocalisedString(id);

    private static string Text(string id, string value) => LocalisationManager.GetLocalisedString(id, [value]);

    /// <summary>
    /// Works in two passes, and their order matters: the match state gives colour, text and time
    /// type, then the stored game replaces what it knows better. The prize and the colours are
    /// applied only after both.
    /// </summary>
    public void UpdateUI()
    {
        if (minimalMatch is not { } match || opponent is null) return;
        playerDisplay.Display(opponent);
        if (playerDisplay.displayName.Exists() && playerDisplay.displayName!.Text.Length == 0) playerDisplay.displayName.Text = opponent.DisplayName;
        Show(result, false);
        Show(prize, false);
        // Stays for a waiting match, a challenge sent to someone else, the opponent's turn and a
        // state not listed below.
        var colour = matchWaitingColour;
        if (matchTime.Exists()) matchTime!.Text = "";
        timeDisplayType = TimeDisplayType.None;

        var mode = GetGameMode();
        if (matchType.Exists()) matchType!.Text = Text(UIHelper.GetGameTypeHeading(mode));
        if (CourseManager.GetWorldInfo(MixAndMatchWorld) is { } mixed && matchIcon.Exists()) matchIcon!.Sprite = mixed.icon;
        // What the winner stands to get; a completed stored game replaces it with the player's own
        // reward.
        var prizeLine = PrizeDisplayHelper.GetPrizeStringShort(PrizeDisplayHelper.GetWinningPrize(mode));
        nudgeButton?.SceneObject.SetActive(false);
        var stored = GamesManager.GetMatchGame(match.MatchId);
        var challengeForMe = ChilliConnectHelper.IsChallengeForLocalPlayer(match);
        var challengeColour = ChilliConnectHelper.IsMatchOfTheDay(match) ? newMatchOfTheDayChallengeColour : newChallengeColour;
        var info = "";

        // The first matching case wins, so each guarded case must stand before the plain case of
        // its state. Placed the other way round, a challenge for the local player would read as
        // one he had sent.
        switch (match.State)
        {
            case MatchStates.WAITING:
                timeDisplayType = TimeDisplayType.TheirLastTurnTime;
                info = Text(stored is { isPrivate: true } ? "ID_CHALLENGE_PENDING" : "ID_MATCH_PENDING");
                break;
            case MatchStates.READY when challengeForMe:
                timeDisplayType = TimeDisplayType.YourTurnTimeLeft;
                info = Text("ID_CHALLENGE_PENDING_PROMPT");
                colour = challengeColour;
                break;
            case MatchStates.READY:
                timeDisplayType = TimeDisplayType.TheirLastTurnTime;
                info = Text("ID_CHALLENGE_PENDING_SENT");
                break;
            case MatchStates.IN_PROGRESS when match.CanSubmitTurn:
                timeDisplayType = TimeDisplayType.YourTurnTimeLeft;
                // Being able to submit a turn is not enough for the your-turn text: a challenge to
                // the local player still asks for his answer first.
                if (challengeForMe)
                {
                    info = Text("ID_CHALLENGE_PENDING_PROMPT");
                    colour = challengeColour;
                }
                else
                {
                    info = Text("ID_MATCH_YOUR_TURN");
                    colour = yourTurnColour;
                }
                break;
            case MatchStates.IN_PROGRESS:
                // A match of the day waits at turn 2 for its opponent's first hole rather than a reply.
                info = Text(mode == RiziVariGame.GameMode.MatchOfTheDay && match.TurnNumber == 2 ? "ID_GAME_STATUS_WAITING_FOR_PLAYER" : "ID_MATCH_OPPONENT_TURN",
                    opponent.DisplayName);
                timeDisplayType = TimeDisplayType.TheirLastTurnTime;
                // The only state in which the button can appear, and only as long as the device
                // holds no stored game, since the next block hides it again.
                nudgeButton?.SceneObject.SetActive(CanNudge());
                break;
            case MatchStates.COMPLETED:
                timeDisplayType = TimeDisplayType.MatchFinishedTime;
                info = Text("ID_MATCH_COMPLETE");
                colour = matchCompleteColour;
                break;
        }

        if (game is not null)
        {
            nudgeButton?.SceneObject.SetActive(false);
            if (matchType.Exists()) matchType!.Text = Text(UIHelper.GetGameTypeHeading(game.gameMode));
            if (CourseManager.GetWorldInfo(game.world) is { } world && matchIcon.Exists()) matchIcon!.Sprite = world.icon;
            // Before the first turn the score would say nothing, so the status text stays. It also
            // stays when ScoreLine is empty because one of the two is not in the game.
            if (game.turns.Count > 0)
            {
                var line = GameListEntry.ScoreLine(game, opponent.PlayerId);
                if (line.Length > 0) info = line;
            }
            // The stored game's own completion counts, whatever the match state says: a match
            // still listed as in progress shows its result here once the game is complete.
            if (game.IsComplete)
            {
                colour = matchCompleteColour;
                timeDisplayType = TimeDisplayType.MatchFinishedTime;
                var id = GameListEntry.ResultId(game, Me);
                Show(result, true);
                if (resultText.Exists())
                {
                    resultText!.Text = Text(id);
                    resultText.Style = id == "ID_GAME_LIST_RESULT_WON" && resultWonMaterial is not null ? resultWonMaterial : resultStyle;
                }
                prizeLine = PrizeDisplayHelper.GetRewardString(game, Me);
            }
        }

        if (prizeText.Exists()) prizeText!.Text = prizeLine;
        // Needs the nudge button's final state, as the prize is shown only where the button is
        // not.
        Show(prize, !Shown(nudgeButton) && prizeLine.Length > 0);
        if (background.Exists()) background!.Color = colour;
        if (avatarInitial.Exists() && playerDisplay.displayName.Exists())
            avatarInitial!.Text = playerDisplay.ShowsPicture ? "" : AvatarPicture.Initial(playerDisplay.displayName!.Text);
        if (matchInfo.Exists()) matchInfo!.Text = info;
        ApplyTextColour(colour);
    }

    private void ApplyTextColour(Color colour)
    {
        // The same halving as in GameListEntry, to be changed in both places if the two kinds of
        // row are to match. White gives a mid grey.
        var text = new Color(colour.r * 0.5f, colour.g * 0.5f, colour.b * 0.5f, 1);
        if (matchTime.Exists()) matchTime!.Color = text;
        if (matchInfo.Exists()) matchInfo!.Color = text;
        if (matchType.Exists()) matchType!.Color = text;
    }

    /// <summary>
    /// Unlike the check in GameListEntry this one does not ask for a bot, because the nudge goes
    /// out as a notification to the opponent's player id.
    /// </summary>
    public bool CanNudge() =>
        minimalMatch is not null && opponent is not null && ChilliConnectHelper.CanBeNudged(minimalMatch) && opponent.CanBeNudged;

    public void OnNudge()
    {
        nudgeButton?.SceneObject.SetActive(false);
        Show(prize, (prizeText?.Text.Length ?? 0) > 0);
        // The button is already hidden and the prize back by now, so a nudge that is no longer
        // allowed still leaves the row tidy.
        if (!CanNudge()) return;
        var nudged = opponent!;
        // RecordNudge is handed over bound to this player object, so binding the row to another
        // match does not redirect it.
        ChilliConnectHelper.SendNudgeNotification(nudged.PlayerId, nudged.RecordNudge);
    }

    public void OnClick()
    {
        if (minimalMatch is not { } match) return;
        if (match.State == MatchStates.WAITING)
        {
            // The expiry is taken as UTC without shifting it, to compare with the UTC clock. A
            // match with no waiting timeout skips this check.
            if (match.WaitingTimeout is { } waiting && DateTime.SpecifyKind(waiting.Expires, DateTimeKind.Utc) < UtcNow())
            {
                UniversalPopupHelper.ShowErrorPopup("ID_MATCH_TIMED_OUT_ERROR");
                return;
            }
            // A waiting match without a stored private game goes on to the calls below like any
            // other.
            if (GamesManager.GetMatchGame(match.MatchId) is { isPrivate: true })
            {
                CasualVsGameController.ReshareChallengeLink(match.MatchId);
                return;
            }
        }
        if (ChilliConnectHelper.IsChallengeForLocalPlayer(match)) CasualVsGameController.PromptAcceptChallenge(match);
        else CasualVsGameController.ResumeMinimalMatch(match, true);
    }

    /// <summary>The time line of the bound match; it waits a frame at a time until a match is bound.</summary>
    public IEnumerator DisplayTimer()
    {
        // Has no end of its own; StopAllRoutines in OnDisable ends it. Each path through the loop
        // must yield, or it would never give control back.
        while (true)
        {
            if (minimalMatch is not { } match)
            {
                yield return null;
                continue;
            }
            // One reading serves both spans, so the time left and the time elapsed belong to the
            // same moment.
            var now = UtcNow();
            var left = ChilliConnectHelper.GetBestTimeoutTime(match) - now;
            var elapsed = now - ChilliConnectHelper.GetBestTurnStartTime(match);
            // The cast goes by number, which holds only while both enums give their members equal
            // values. The present label text is passed for the type None, which returns it
            // unchanged.
            var (text, next) = GameListEntry.TimeLine((GameListEntry.TimeDisplayType)(int)timeDisplayType, left, elapsed, matchTime?.Text ?? "");
            if (matchTime.Exists()) matchTime!.Text = text;
            yield return new WaitRealSeconds(next);
            yield return null;
        }
    }
}
