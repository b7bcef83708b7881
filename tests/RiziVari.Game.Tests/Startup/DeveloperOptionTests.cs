/*
 * Runs the same launch with the developer option off and on, and compares what is visible. The
 * option is set before Launch, the privacy questions lead to the main menu, and the panel buttons
 * are read there. A scorecard for a new game is then pushed, and its match id label must be active
 * exactly when the option is.
 */
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;
using RiziVari.Game.Tests.Games;

namespace RiziVari.Game.Tests.Startup;

/// <summary>A player's run against a developer run: the developer controls show only with the developer option.</summary>
public class DeveloperOptionTests : StartupTest
{
    private static readonly string[] PanelButtons = ["VideoCaptureButton", "CopyPlayerIdButton", "AdsFillButton"];

    /// <summary>
    /// Inactive buttons are searched too and then filtered by ActiveInHierarchy, so a button under
    /// a hidden parent counts as hidden. Sorting both sides keeps scene order out of the
    /// comparison.
    /// </summary>
    private static string[] ShownPanelButtons() => SceneObject.FindAll<Button>(includeInactive: true)
        .Where(b => b.SceneObject.ActiveInHierarchy && PanelButtons.Contains(b.SceneObject.Name))
        .Select(b => b.SceneObject.Name).Order().ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDeveloperPanelAndTheMatchIdShowOnlyInADeveloperRun(bool developer)
    {
        DebugRizivari.DeveloperOption = developer;
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();

        // Either way the desktop logs in as the device it is.
        Assert.Equal(ChilliConnectLoginMethod.MobileDeviceId, ChilliConnectSaveDataHelper.GetLastLoginMethod());
        Assert.Equal(developer ? PanelButtons.Order().ToArray() : [], ShownPanelButtons());

        var card = SceneObject.FindAll<Scorecard>(includeInactive: true).Single();
        var game = RecordFixture.NewGame(1, LocalPlayer.GetPlayerId(), "automaton_bot");
        card.Push(game, false);
        Engine.Tick(1.0 / 60);
        Assert.Equal("Scorecard", CurrentScreen);
        Assert.Equal(developer, card.debugMatchId!.SceneObject.ActiveInHierarchy);
    }
}
