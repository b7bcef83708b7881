namespace RiziVari.Game.Screens;

/// <summary>
/// The ways to play, opened from the main menu's Play button. A single-player game in progress is offered
/// to go on with, so a game left mid-hole is found again after a relaunch.
/// </summary>
public sealed class GameModeMenu : Menu
{
    public Button? singlePlayerButton;
    public Button? resumeButton;
    public Label? resumeText;

    protected override void Awake()
    {
        singlePlayerButton?.OnClick.AddListener(StartSinglePlayerGame);
        resumeButton?.OnClick.AddListener(ResumeSinglePlayerGame);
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

    public void StartSinglePlayerGame() => SinglePlayerGameController.StartGame("", null, false, "ID_PLAY_SINGLE_PLAYER");

    public void ResumeSinglePlayerGame()
    {
        if (GameInProgress() is { } game) SinglePlayerGameController.ResumeGame(game);
    }

    /// <summary>The latest single-player game of the local player that is not over.</summary>
    public static RiziVariGame? GameInProgress() =>
        GamesManager.GetLocalGames().LastOrDefault(g => g.gameType == RiziVariGame.GameType.SinglePlayer && !g.IsComplete
            && g.IsPlayerInGame(LocalPlayer.GetPlayerId()));
}
