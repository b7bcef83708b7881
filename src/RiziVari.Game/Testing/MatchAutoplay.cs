using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;
using Match = RiziVari.Backend.Contracts.Matches.Match;

namespace RiziVari.Game.Testing;

/// <summary>
/// The game playing one head-to-head match by itself, for the tests that run two game processes against one
/// backend: it answers the first-launch questions, goes from the main menu through Play Online and the world
/// picker, taps on through the challenge screen and the scorecards, plays each hole with a scripted golfer,
/// waits at the main menu for the opponent, and quits once the match is over. What it sees goes to standard
/// output as lines starting with <see cref="Prefix"/>.
/// </summary>
public sealed class MatchAutoplay : Behaviour
{
    public const string Prefix = "AUTOPLAY ";

    /// <summary>Real time between list refreshes while the opponent plays.</summary>
    private static readonly TimeSpan RefreshEvery = TimeSpan.FromMilliseconds(400);

    private string? puttsFolder;
    private string? matchId;
    private bool searched;
    private bool listFresh;
    private bool refreshing;
    private DateTime nextRefresh;
    private Menu? answeredScreen;
    private int screenFrames;
    private Turn? startedTurn;
    private bool matchAnnounced = true;
    private readonly AutoplayPopups popups = new(Say);
    private Tournament? season;
    private bool seasonAwaited;
    private bool finished;
    private bool leavingMainMenu;
    private bool introduced;

    /// <summary>Adds the autoplay to the running game; a seed pins every course drawn.</summary>
    public static void Install(string? puttsFolder, int? courseSeed)
    {
        if (courseSeed is { } seed) CourseManager.fixedSeed = seed;
        var holder = new SceneObject("Match autoplay");
        holder.KeepAcrossSceneLoads();
        holder.AddComponent<MatchAutoplay>().puttsFolder = puttsFolder;
    }

    private static void Say(string line) => AutoplayPopups.Say(Prefix, line);

    /// <summary>A short fingerprint of a saved record, to compare what two processes hold.</summary>
    public static string Digest(string json) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(json)))[..16];

    private static string Number(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        CasualVsGameController.onOpponentTurnReplayed += OnReplayed;
        CasualVsGameController.onTurnSubmitted += OnSubmitted;
        CasualVsGameController.onMatchCompleted += OnCompleted;
        TurnController.onTurnStart += OnTurnStart;
        CasualVsGameController.onCreateMatch += OnMatchMade;
        CasualVsGameController.onJoinedMatch += OnMatchMade;
    }

    // The controller's match is known once the answer has been applied, a frame or more later.
    private void OnMatchMade() => matchAnnounced = matchId is not null;

    protected override void OnDestroy()
    {
        CasualVsGameController.onOpponentTurnReplayed -= OnReplayed;
        CasualVsGameController.onTurnSubmitted -= OnSubmitted;
        CasualVsGameController.onMatchCompleted -= OnCompleted;
        TurnController.onTurnStart -= OnTurnStart;
        CasualVsGameController.onCreateMatch -= OnMatchMade;
        CasualVsGameController.onJoinedMatch -= OnMatchMade;
        if (season is not null) season.onTournamentScoresUpdated -= OnSeasonUpdated;
    }

    private void OnReplayed(Turn turn)
    {
        var ball = SceneObject.FindFirst<BallPhysics>(includeInactive: true);
        var at = ball?.Position ?? default;
        Say($"REPLAYED {turn.playerIndex} {turn.holeIndex} {Digest(SavableData<Turn>.SaveToJson(turn))} {turn.LastKeyframe.KeyframeType} {Number(at.X)} {Number(at.Y)} {Number(at.Z)}");
    }

    private void OnSubmitted(Match match) => Say($"SUBMITTED {match.MatchId} {match.TurnNumber} {match.State}");

    private void OnCompleted(Match match)
    {
        Say("COMPLETED " + match.MatchId);
        season = Tournament.GetTournament(CasualVsGameController.Instance?.seasonTournamentDefinition);
        if (season is null) return;
        seasonAwaited = true;
        season.onTournamentScoresUpdated += OnSeasonUpdated;
    }

    private void OnSeasonUpdated()
    {
        if (season is null || !seasonAwaited) return;
        var mine = season.GetLocalPlayerScore();
        Say(mine.Valid ? $"SEASON {mine.score}" : "SEASON none");
        seasonAwaited = false;
    }

    protected override void Frame()
    {
        if (finished) return;
        if (CasualVsGameController.LastError is { } error)
        {
            Say("ERROR " + error);
            Quit();
            return;
        }
        popups.Answer();
        if (!matchAnnounced && CasualVsGameController.currentMatchGame is { } made
            && GamesManager.HasMinimalMatch(made.MatchId))
        {
            matchAnnounced = true;
            matchId = made.MatchId;
            Say("MATCH " + matchId);
        }
        if (TurnController.IsTakingTurn)
        {
            StartGolferOnce();
            return;
        }
        if (!ReplayController.IsReplay) Thread.Sleep(1); // waiting on the backend, not on play
        var current = LoginFlowController.Instance?.mainManu?.Manager?.GetCurrentMenu();
        if (current != answeredScreen) screenFrames = 0;
        if (current != LoginFlowController.Instance?.mainManu) leavingMainMenu = false;
        answeredScreen = current;
        // A few frames on each screen, as a player takes to see it.
        if (current is null || ++screenFrames < 10) return;
        switch (current)
        {
            case WorldSelectMenu picker:
                if (screenFrames == 10) picker.OnPlay();
                break;
            case ChallengeScreen challenge:
                if (screenFrames == 10) challenge.OnContinue();
                break;
            case Scorecard card when !card.IsPaused:
                if (IsOver()) Finish(card);
                else if (screenFrames == 10) card.OnContinue();
                break;
            default:
                if (current == LoginFlowController.Instance?.mainManu) AtMainMenu();
                break;
        }
    }

    private void OnTurnStart(Turn turn) => startedTurn = turn;

    /// <summary>Once the turn's ball is in the loaded hole, a golfer plays it with the hole's recorded putts.</summary>
    private void StartGolferOnce()
    {
        if (startedTurn is not { } turn || TurnController.ballPhysics is not { } ball || SceneManager.ActiveScene.Name != turn.HoleId) return;
        startedTurn = null;
        var golfer = new SceneObject("Scripted golfer").AddComponent<ScriptedGolfer>();
        golfer.ball = ball;
        golfer.turn = turn;
        var recorded = puttsFolder is null ? null : Path.Combine(puttsFolder, turn.HoleId + ".json");
        if (recorded is not null && File.Exists(recorded)) golfer.putts.AddRange(ScriptedGolfer.ReadPutts(recorded));
        Say($"HOLE {turn.holeIndex} {turn.HoleId}");
    }

    private RiziVariMatchGame? Finished() =>
        matchId is null ? null : GamesManager.GetMatchHistory().Find(m => m.MatchId == matchId);

    private bool IsOver() => Finished() is not null;

    private void AtMainMenu()
    {
        if (!introduced && LocalPlayer.IsLoggedIn())
        {
            introduced = true;
            Say("PLAYER " + LocalPlayer.GetPlayerId());
        }
        if (Finished() is { } over)
        {
            // The card of the finished game, as the game list opens it.
            var card = SceneObject.FindAll<Scorecard>(includeInactive: true).FirstOrDefault(m => m.Manager is not null);
            if (card is null) Finish(null);
            else if (!leavingMainMenu)
            {
                leavingMainMenu = true;
                card.Show(over.game);
            }
            return;
        }
        // A search or resume asked for is under way until the menu gives way.
        if (leavingMainMenu || refreshing || GamesManager.IsRetreivingData) return;
        if (!listFresh || DateTime.UtcNow >= nextRefresh)
        {
            Refresh();
            return;
        }
        if (matchId is null && !searched)
        {
            searched = true;
            leavingMainMenu = true;
            Say("SEARCH");
            var button = SceneObject.FindAll<PlayOnlineButton>().FirstOrDefault();
            if (button?.GetComponent<Button>() is { } b) b.OnClick.Invoke();
            else CasualVsGameController.StartGame();
            return;
        }
        if (matchId is not null && GamesManager.GetMinimalMatch(matchId) is { CanSubmitTurn: true } due && GamesManager.HasMatchGame(matchId))
        {
            Say("RESUME " + matchId);
            leavingMainMenu = true;
            CasualVsGameController.ResumeMatch(due);
        }
    }

    private void Refresh()
    {
        refreshing = true;
        GamesManager.GetLatestMinimalMatches(Refreshed, Refreshed);
    }

    private void Refreshed()
    {
        refreshing = false;
        listFresh = true;
        nextRefresh = DateTime.UtcNow + RefreshEvery;
    }

    /// <summary>The finished game's card: what this player was paid, then the record is saved and the game ends.</summary>
    private void Finish(Scorecard? card)
    {
        // The finishing player waits for the season board's refresh; a board that never comes is the test's guard to catch.
        if (seasonAwaited) return;
        if (Finished() is not { } over) return;
        var me = LocalPlayer.GetPlayerId();
        Say($"RESULT {PrizeDisplayHelper.GetPrize(over.game, me)} {card?.rewardText?.Text}");
        GamesManager.SaveToDisk();
        Say($"DONE {Digest(SavableData<RiziVariGame>.SaveToJson(over.game))}");
        Quit();
    }

    private void Quit()
    {
        finished = true;
        Application.Quit();
    }
}
