using System.Collections;
using RiziVari.Game.Core;
using RiziVari.Game.Games;
using RiziVari.Runtime;
using RiziVari.Runtime.Cameras;

namespace RiziVari.Game.Golf.Play;

/// <summary>
/// Plays the hole of its scene as the developer test-level mode does, without a mode controller: makes
/// the ball, hands it to the camera rig, runs the level zoom and then the hole routine, again and again.
/// </summary>
public sealed class TestLevelPlayer : Behaviour
{
    public SceneObject? ballTemplate;
    public TurnController? turnController;
    public int strokeLimit = Constants.RiziVariRules.StrokeLimit;

    public Turn? CurrentTurn { get; private set; }

    /// <summary>
    /// Makes the loaded hole scene playable on its own (the developer test-level mode): adds the camera
    /// rig, the club and a turn controller with the four clubs where the scene has none, then the player.
    /// </summary>
    public static TestLevelPlayer Install()
    {
        if (SceneObject.FindFirst<TestLevelPlayer>() is { } existing) return existing;
        if (SceneObject.FindFirst<ActionCamera>() is null)
        {
            // A plain camera of the scene gives way to the rig, whose render camera follows the mix.
            foreach (var camera in SceneObject.FindAll<Camera>().ToList()) camera.Enabled = false;
            SceneObject.Instantiate(ContentDatabase.LoadTemplate("CameraRig"));
        }
        var turn = SceneObject.FindFirst<TurnController>();
        if (turn is null)
        {
            turn = new SceneObject("Turn").AddComponent<TurnController>();
            turn.putter = ContentDatabase.LoadAsset<ClubSettings>("Putter");
            turn.wedge = ContentDatabase.LoadAsset<ClubSettings>("Wedge");
            turn.powerPutter = ContentDatabase.LoadAsset<ClubSettings>("PowerPutter");
            turn.powerWedge = ContentDatabase.LoadAsset<ClubSettings>("PowerWedge");
        }
        turn.club ??= SceneObject.FindFirst<Club>() ?? SceneObject.Instantiate(ContentDatabase.LoadTemplate("Club")).GetComponent<Club>();
        turn.placeBallHelpingHand ??= ContentDatabase.LoadTemplate("Hints/TapHint");
        turn.swingHelpingHand ??= ContentDatabase.LoadTemplate("Hints/TapHint");
        var player = new SceneObject("Test Level").AddComponent<TestLevelPlayer>();
        player.ballTemplate = ContentDatabase.LoadTemplate("Ball");
        player.turnController = turn;
        return player;
    }

    public BallPhysics? Ball { get; private set; }

    protected override void Start()
    {
        turnController ??= SceneObject.FindFirst<TurnController>();
        if (ballTemplate is null || turnController is null)
        {
            Log.Error("TestLevelPlayer: needs a ball template and a turn controller", this);
            return;
        }
        StartRoutine(Play());
    }

    private IEnumerator Play()
    {
        var holeId = SceneManager.ActiveScene?.Name ?? "";
        while (true)
        {
            HoleStateManager.InitialiseHoleRuntime(0);
            TurnController.Reset();
            if (Ball.Exists()) SceneObject.Destroy(Ball!.SceneObject);
            Ball = SceneObject.Instantiate(ballTemplate!).GetComponent<BallPhysics>();
            // Out of play until it is placed on the tee (placing wakes it), so the camera frames the tee.
            Ball?.SceneObject.SetActive(false);
            ActionCamera.SetBall(Ball);
            yield return StartRoutine(ActionCamera.StartLevelZoom());
            var game = new RiziVariGame { gameId = Guid.NewGuid().ToString() };
            game.course.Add(holeId);
            game.playerIds.Add("");
            CurrentTurn = new Turn(game, 0, 0, strokeLimit);
            yield return StartRoutine(turnController!.PlayHole(CurrentTurn, Ball!.SceneObject));
        }
    }
}
