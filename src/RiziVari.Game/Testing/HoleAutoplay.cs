using System.Globalization;
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Testing;

/// <summary>
/// The game playing one hole of a single-player game by itself, for the tests that end the process in the
/// middle of a hole: it answers the first-launch questions, resumes the game the Play menu offers (or starts
/// one on the first world) and plays the hole with a scripted golfer. At the stop asked for, on the tee
/// before the first putt ("tee"), while that putt rolls ("rolling") or once it rests ("rest"), it says where
/// it is and holds the game still until the process is ended; with "end" it plays the hole out, says how it
/// ended and quits. What it sees goes to standard output as lines starting with <see cref="Prefix"/>.
/// </summary>
public sealed class HoleAutoplay : Behaviour
{
    public const string Prefix = MatchAutoplay.Prefix;

    public static readonly string[] Stops = ["tee", "rolling", "rest", "end"];

    private readonly AutoplayPopups popups = new(Say);
    private string stop = "end";
    private string? puttsFolder;
    private Menu? answeredScreen;
    private int screenFrames;
    private Turn? turn;
    private BallPhysics? ball;
    private ScriptedGolfer? golfer;
    private int puttsBefore;
    private bool introduced;
    private bool holding;
    private bool holeEnded;
    private bool finished;

    /// <summary>Adds the autoplay to the running game; a seed pins every course drawn.</summary>
    public static void Install(string stop, string? puttsFolder, int? courseSeed)
    {
        if (!Stops.Contains(stop)) throw new ArgumentException("no such stop: " + stop, nameof(stop));
        if (courseSeed is { } seed) CourseManager.fixedSeed = seed;
        var holder = new SceneObject("Hole autoplay");
        holder.KeepAcrossSceneLoads();
        var autoplay = holder.AddComponent<HoleAutoplay>();
        autoplay.stop = stop;
        autoplay.puttsFolder = puttsFolder;
    }

    private static void Say(string line) => AutoplayPopups.Say(Prefix, line);

    private static string Number(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Strokes, coins and collected tokens of a hole state.</summary>
    private static string State(HoleState state) =>
        $"{state.strokeCount} {state.bonusCoins} {(state.collectedTokenIds.Count == 0 ? "-" : string.Join(",", state.collectedTokenIds))}";

    protected override void Awake() => TurnController.onTurnStart += OnTurnStart;

    protected override void OnDestroy() => TurnController.onTurnStart -= OnTurnStart;

    /// <summary>The hole loop starts, the turn resumed if it was: says how the hole begins and sets the golfer on it.</summary>
    private void OnTurnStart(Turn t)
    {
        turn = t;
        ball = SinglePlayerGameController.Instance?.Ball;
        if (ball is null) return;
        puttsBefore = Putts(t);
        var restart = t.GetLastSafeSpawnKeyframe();
        var at = ball.Position;
        Say($"HOLE {t.Game?.gameId} {t.holeIndex} {t.HoleId} {State(HoleStateManager.GetHoleState())} {restart?.KeyframeType.ToString() ?? "None"} {Number(at.X)} {Number(at.Y)} {Number(at.Z)}");
        golfer = new SceneObject("Scripted golfer").AddComponent<ScriptedGolfer>();
        golfer.ball = ball;
        golfer.turn = t;
        golfer.skip = puttsBefore;
        var recorded = puttsFolder is null ? null : Path.Combine(puttsFolder, t.HoleId + ".json");
        if (recorded is not null && File.Exists(recorded)) golfer.putts.AddRange(ScriptedGolfer.ReadPutts(recorded));
    }

    protected override void Frame()
    {
        // Held still for the test to end the process; the loop still runs, so a quit request is heard.
        if (holding || finished)
        {
            Thread.Sleep(5);
            return;
        }
        popups.Answer();
        if (turn is not null && TurnController.IsTakingTurn)
        {
            Watch(turn);
            return;
        }
        var current = LoginFlowController.Instance?.mainManu?.Manager?.GetCurrentMenu();
        if (current != answeredScreen) screenFrames = 0;
        answeredScreen = current;
        // A few frames on each screen, as a player takes to see it.
        if (current is null || ++screenFrames < 10) return;
        switch (current)
        {
            case GameModeMenu modes when screenFrames == 10:
                if (GameModeMenu.GameInProgress() is { } offered && modes.resumeButton is { } resume && resume.SceneObject.ActiveInHierarchy)
                {
                    Say("OFFERED " + offered.gameId);
                    resume.OnClick.Invoke();
                }
                else
                {
                    Say("NEW");
                    modes.singlePlayerButton?.OnClick.Invoke();
                }
                break;
            case WorldSelectMenu picker:
                if (picker.SelectedWorld is { worldId: not WorldId.RiziVari } && screenFrames < 40) picker.SelectNext();
                else if (screenFrames < 41) picker.OnPlay();
                break;
            case ChallengeScreen challenge when screenFrames == 10:
                challenge.OnContinue();
                break;
            case Scorecard card when !card.IsPaused && screenFrames == 10:
                if (holeEnded) Finish();
                else card.OnContinue();
                break;
            default:
                if (current == LoginFlowController.Instance?.mainManu && screenFrames == 10) AtMainMenu(current);
                break;
        }
    }

    private void AtMainMenu(Menu menu)
    {
        if (!introduced)
        {
            introduced = true;
            Say("PLAYER " + LocalPlayer.GetPlayerId());
        }
        var play = menu.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == "PlayButton" && b.SceneObject.ActiveInHierarchy);
        play?.OnClick.Invoke();
    }

    /// <summary>Waits for the stop asked for.</summary>
    private void Watch(Turn t)
    {
        if (ball is null) return;
        if (stop == "end")
        {
            holeEnded |= t.Complete;
            return;
        }
        var putts = Putts(t);
        var safe = t.GetLastSafeSpawnKeyframe();
        var reached = stop switch
        {
            "tee" => putts == puttsBefore && ball.Spawned && safe is not null,
            "rolling" => putts == puttsBefore + 1 && ball.InMotion && safe?.KeyframeType == KeyframeType.Putt,
            _ => putts == puttsBefore + 1 && safe?.KeyframeType == KeyframeType.AtRest,
        };
        if (reached) Hold(t, safe!);
    }

    private static int Putts(Turn t) => t.keyframes.Count(k => k.KeyframeType == KeyframeType.Putt);

    /// <summary>Nothing moves from here on: the golfer goes and game time stops.</summary>
    private void Hold(Turn t, HoleKeyframe safe)
    {
        holding = true;
        if (golfer.Exists()) SceneObject.Destroy(golfer!.SceneObject);
        Time.TimeScale = 0;
        // Said once the game's file is on disk, so a kill on hearing it finds the file as play left it.
        BackgroundWrites.WaitForPending();
        var at = safe.ballKeyframe.Point;
        Say($"AT {stop} {t.Game?.gameId} {t.holeIndex} {t.HoleId} {State(t.HoleState)} {safe.KeyframeType} {Number(at.X)} {Number(at.Y)} {Number(at.Z)}");
    }

    /// <summary>The hole played out: how it ended, then the game quits as a player's exit does.</summary>
    private void Finish()
    {
        finished = true;
        if (turn is { } t) Say($"END {t.Game?.gameId} {t.holeIndex} {t.HoleId} {State(t.HoleState)} {t.Complete}");
        Application.Quit();
    }
}
