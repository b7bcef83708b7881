using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Economy.Support;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Tests.Startup;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;

namespace RiziVari.Game.Tests.Games;

/// <summary>
/// A game whose hole this build lacks, in each mode: the support log names the scene, one localised popup
/// says so, the game is left for the menus under it, and its button leads to the main menu.
/// </summary>
public class HoleLoadFailureTests : StartupTest
{
    private const string Missing = "NoSuchHole";

    public enum Mode
    {
        SinglePlayer,
        PassAndPlay,
        VideoCapture,
        HeadToHead,
    }

    private static Menu Current => Screens.GetCurrentMenu()!;

    private static List<UniversalPopup> OpenPopups() =>
        SceneObject.FindAll<UniversalPopup>().Where(p => p.SceneObject.ActiveInHierarchy && !p.IsDismissed).ToList();

    /// <summary>Enters a new game of the mode whose first hole is missing; gives the game.</summary>
    private static RiziVariGame Enter(Mode mode)
    {
        RiziVariGame game;
        switch (mode)
        {
            case Mode.SinglePlayer:
                game = SinglePlayerGameController.CreateGame("WorldRiziVari");
                game.course[0] = Missing;
                SinglePlayerGameController.ResumeGame(game);
                // The challenge screen comes first; its start button plays the first hole.
                Current.SceneObject.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "StartButton").Click();
                break;
            case Mode.PassAndPlay:
                game = PassAndPlayGameController.CreateGame("WorldRiziVari");
                game.course[0] = Missing;
                PassAndPlayGameController.ResumeGame(game);
                break;
            case Mode.VideoCapture:
                game = VideoAdCaptureGameController.CreateGame("WorldRiziVari");
                game.course[0] = Missing;
                VideoAdCaptureGameController.ResumeGame(game);
                break;
            default:
                game = CasualVsGameController.CreateNewRiziVariGame("WorldRiziVari");
                game.course[0] = Missing;
                CasualVsGameController.ResumeMatchGame(new RiziVariMatchGame(game, Guid.NewGuid().ToString("D"),
                    MatchTypes.UNRANKED_VS_MATCH, MatchStates.IN_PROGRESS, 1, false));
                break;
        }
        return game;
    }

    public static TheoryData<Mode, string, string> Cases => new()
    {
        // mode, support-log name, the popup's message id
        { Mode.SinglePlayer, "SinglePlayer", HoleLoadFailure.MessageId },
        { Mode.PassAndPlay, "PassAndPlay", HoleLoadFailure.MessageId },
        { Mode.VideoCapture, "PassAndPlay", HoleLoadFailure.MessageId },
        { Mode.HeadToHead, "CasualVsGame", "ID_ERROR_MESSAGE_LEVEL_LOAD_FAILED" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AMissingHoleSaysSoOnceInTheLanguageOfTheGameAndLeadsToTheMainMenu(Mode mode, string logName, string messageId)
    {
        // The exit to the menus may show a due onboarding prompt; a device that answered the rating one shows none.
        RateAppManager.SetNeverRateApp();
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();

        var game = Enter(mode);

        // Left under the popup: the main scene and the main menu come back behind it.
        RunUntil(() => OpenPopups().Count > 0 && SceneManager.ActiveScene.Name == "Main" && CurrentScreen == "MainMenu", "the menus under the error");
        for (var i = 0; i < 10; i++) Engine.Tick(1.0 / 60);
        Assert.True(OpenPopups().Count == 1, string.Join(" / ", OpenPopups().Select(p => Heading(p) + ": " + p.message?.Text)));
        var popup = Assert.Single(OpenPopups());
        Assert.Equal(LocalisationManager.GetLocalisedString("ID_POPUP_HEADING_ERROR"), Heading(popup));
        Assert.Equal(LocalisationManager.GetLocalisedString(messageId), popup.message!.Text);
        Assert.DoesNotContain("Tolvane", popup.message.Text);
        Assert.Contains(logName + " Scene Load Error: " + Missing, SupportLog);
        Assert.False(CommonController.IsValid);
        Assert.DoesNotContain(GamesManager.GetLocalGames(), g => g.gameId == game.gameId);

        Answer(popup, LocalisationManager.GetLocalisedString("ID_OK"));
        RunUntil(() => OpenPopups().Count == 0, "the popup to close");
        Assert.Equal("MainMenu", CurrentScreen);
    }
}
