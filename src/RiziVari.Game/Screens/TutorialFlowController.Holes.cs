using System.Collections;
using System.Globalization;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Screens;

// The three tutorial holes, each played by the ordinary hole controller with no mode controller around it.
public sealed partial class TutorialFlowController
{
    public const string PuttScene = "Tutorial_Putt";
    public const string CameraScene = "Tutorial_Camera";
    public const string ScoringScene = "Tutorial_Scoring";

    private Turn? tutorialTurn;

    /// <summary>The turn of the tutorial hole in play, none outside the tutorial holes.</summary>
    public static Turn? TutorialTurn => Instance?.tutorialTurn;

    private IEnumerator PuttTutorial()
    {
        Event("Tutorial_Putt_Start");
        yield return PlayTutorialHole(PuttScene);
        Event("Tutorial_Putt_Complete");
    }

    private IEnumerator CameraTutorial()
    {
        Event("Tutorial_Camera_Start");
        yield return PlayTutorialHole(CameraScene);
        TutorialText.SetTutorialText(LocalisationManager.GetLocalisedString("ID_TUTORIAL_HELP_SCORE_1", [ScoreText(tutorialTurn?.GetStrokeCount() ?? 0)]));
        yield return WaitForContinue();
        TutorialText.SetTutorialText("");
        Event("Tutorial_Camera_Complete");
    }

    private IEnumerator ScoringTutorial()
    {
        Event("Tutorial_Scoring_Start");
        yield return PlayTutorialHole(ScoringScene);
        TutorialText.SetTutorialText("ID_TUTORIAL_FINISHED_STAGE_1");
        yield return WaitForContinue();
        Event("Tutorial_Scoring_Complete");
    }

    /// <summary>The camera hole's verdict on the strokes taken: one text per count up to five, then one for the rest.</summary>
    public static string ScoreText(int strokes) => LocalisationManager.GetLocalisedString(strokes is >= 1 and <= 5
        ? "ID_TUTORIAL_SCORE_" + strokes.ToString(CultureInfo.InvariantCulture)
        : "ID_TUTORIAL_SCORE_NICE_TRY");

    private IEnumerator WaitForContinue()
    {
        if (continueButton.Exists()) continueButton!.SetActive(true);
        while (!tutorialContinue) yield return null;
        if (continueButton.Exists()) continueButton!.SetActive(false);
    }

    private IEnumerator PlayTutorialHole(string scene)
    {
        if (continueButton.Exists()) continueButton!.SetActive(false);
        tutorialContinue = false;
        yield return LoadTutorialLevel(scene);

        // A throw-away record: one turn with no stroke limit, so the hole ends only when the ball is sunk.
        var me = LocalPlayer.GetPlayerId();
        var game = new RiziVariGame
        {
            gameId = Guid.NewGuid().ToString("D"),
            gameMode = RiziVariGame.GameMode.HeadToHead,
            course = [scene],
            playerIds = [me],
        };
        var turn = new Turn(game, 0, 0, -1);
        game.turns.Add(turn);
        tutorialTurn = turn;
        var ballObject = HoleRig.CreateBall(me);
        ActionCamera.SetBall(ballObject.GetComponent<BallPhysics>());
        yield return ActionCamera.StartLevelZoom();
        yield return turnController!.PlayHole(turn, ballObject);
    }

    public IEnumerator LoadTutorialLevel(string sceneId)
    {
        FindScreens();
        loadingMenu = LoadingScreen.Show(loadingMenu, MenuStackOptions.Pop);
        if (!loadingMenu.Exists()) splashScreen?.TransitionToMenu(MenuStackOptions.Pop);
        // The load happens on the next frame, as an asynchronous load would finish.
        yield return null;
        SceneManager.LoadScene(sceneId);
        yield return null;
        HoleStateManager.InitialiseHoleRuntime(0);
        turnController = HoleRig.Install();
        TurnController.Reset();
        tutorialHUD?.TransitionToMenu(MenuStackOptions.Pop);
    }
}
