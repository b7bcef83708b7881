using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Screens;

/// <summary>
/// The ways to play, opened from the main menu's Play button: head to head against anyone or a friend by link,
/// single player and pass and play. A single-player game in progress is offered to go on with, so a game left
/// mid-hole is found again after a relaunch.
/// </summary>
public sealed class GameModeMenu : Menu
{
    public Button? headToHeadButton;
    public Button? challengeFriendButton;
    public Button? singlePlayerButton;
    public Button? resumeButton;
    public Label? resumeText;
    public Button? passAndPlayButton;

    protected override void Awake()
    {
        headToHeadButton?.OnClick.AddListener(StartHeadToHeadGame);
        challengeFriendButton?.OnClick.AddListener(StartHeadToHeadChallenge);
        singlePlayerButton?.OnClick.AddListener(StartSinglePlayerGame);
        resumeButton?.OnClick.AddListener(ResumeSinglePlayerGame);
        passAndPlayButton?.OnClick.AddListener(PassAndPlayGameController.StartGame);
    }

    protected override void OnEnable()
    {
        // Until the game list exists, this is where the player looks at his games: bots that are due play now.
        AutomatonManager.UpdateGames();
        var game = GameInProgress();
        if (resumeButton.Exists()) resumeButton!.SceneObject.SetActive(game is not null);
        if (game is not null && resumeText.Exists())
            resumeText!.Text = LocalisationManager.GetLocalisedString("ID_RESUME_GAME_VS",
                [GameAndMatchPlayerHelper.GetBestOpponentPlayerData(game).DisplayName]);
    }

    public void StartSinglePlayerGame()
    {
        // The guided new game of the tutorial is against its own bot, who plays first.
        if (TutorialFlowController.activeTutorial == TutorialId.StartNewGame)
            SinglePlayerGameController.StartGame("", [AutomatonManager.TutorialStartGameAutomaton.playerId], true, "ID_PLAY_SINGLE_PLAYER");
        else SinglePlayerGameController.StartGame("", null, false, "ID_PLAY_SINGLE_PLAYER");
    }

    public void StartHeadToHeadGame()
    {
        // The guided new game of the tutorial is against its own bot, who plays first.
        if (TutorialFlowController.activeTutorial == TutorialId.StartNewGame)
            SinglePlayerGameController.StartGame("", [AutomatonManager.TutorialStartGameAutomaton.playerId], true, CasualVsGameController.WorldSelectButtonText);
        else CasualVsGameController.StartGame();
    }

    public void StartHeadToHeadChallenge() => CasualVsGameController.CreateChallenge();

    public void ResumeSinglePlayerGame()
    {
        if (GameInProgress() is { } game) SinglePlayerGameController.ResumeGame(game);
    }

    /// <summary>The latest single-player game of the local player that is not over.</summary>
    public static RiziVariGame? GameInProgress() =>
        GamesManager.GetLocalGames().LastOrDefault(g => g.gameType == RiziVariGame.GameType.SinglePlayer && !g.IsComplete
            && g.IsPlayerInGame(LocalPlayer.GetPlayerId()));
}
