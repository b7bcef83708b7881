/*
 * Drives the headless game to its main menu and checks menus that stay unbuilt templates until
 * something asks for them. DeferredTemplate.FindChild and Copies inspect the tree without building
 * anything, while a menu link, TransitionToMenu or LoadingScreen.Find gets the real screen. Checks
 * that a screen is still waiting must therefore run before any step that opens it or looks it up.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;

namespace RiziVari.Game.Tests.Startup;

/// <summary>
/// The screens the launch does not show are built when first opened or looked up: the launch leaves them
/// waiting, and a screen built late is found, wired and localised as one built at launch.
/// </summary>
public sealed class ScreensOnFirstUseTests : StartupTest
{
    /// <summary>
    /// A name without a template under the menu manager fails just as a screen already built does,
    /// so a renamed screen must be renamed here too.
    /// </summary>
    private static readonly string[] Waiting =
        ["AvatarMenu", "AccountMenu", "FriendsMenu", "GameModeMenu", "WorldSelectMenu", "ChallengeScreen", "PreHoleMenu", "Scorecard", "GameHUD", "LoadingScreen", "TutorialHUD"];

    private void LaunchToMainMenu()
    {
        MarkTutorialDone();
        Launch();
        AnswerPrivacyQuestions();
        RunToMainMenu();
        RunUntil(() => TopPopup() is null, "the start-up popups to close");
    }

    /// <summary>
    /// Hidden menus count, unbuilt ones do not: buildDeferred is false so that counting cannot
    /// itself create the copy it reports.
    /// </summary>
    private static int Copies(string menuName) =>
        Screens.SceneObject.GetComponentsInChildren<Menu>(includeInactive: true, buildDeferred: false).Count(m => m.MenuName == menuName);

    [Fact]
    public void TheLaunchLeavesTheScreensItDoesNotShowUnbuiltAndStillOffersTheButtonsThatOpenThem()
    {
        LaunchToMainMenu();
        foreach (var name in Waiting)
            Assert.True(DeferredTemplate.FindChild(Screens.Transform, name) is not null, name + " was built at launch");
        // The loop has just shown GameModeMenu to be unbuilt, so this true answer must come from
        // the template; the made-up name shows that the answer can be false.
        Assert.True(Screens.HasMenu("GameModeMenu"));
        Assert.False(Screens.HasMenu("NoSuchScreen"));
        var links = SceneObject.FindAll<MenuLinkButton>().Select(b => b.targetMenu).ToList();
        Assert.Contains("GameModeMenu", links);
        Assert.Contains("AccountMenu", links);
        Assert.Contains("FriendsMenu", links);
    }

    [Fact]
    public void AScreenOpenedBeforeItWasBuiltShowsLocalisedWithItsButtonsWiredAndItsBackButtonReturns()
    {
        LaunchToMainMenu();
        SceneObject.FindAll<MenuLinkButton>().Single(b => b.targetMenu == "GameModeMenu").GetComponent<Button>()!.Click();
        RunUntil(() => CurrentScreen == "GameModeMenu", "the game mode screen");
        var screen = Screens.GetCurrentMenu()!;
        Assert.True(screen.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, Copies("GameModeMenu"));
        // Two frames on: the screen's own start must not hide the screen it opened as.
        Engine.Tick(1.0 / 60);
        Engine.Tick(1.0 / 60);
        Assert.True(screen.SceneObject.ActiveInHierarchy);
        // Each label is compared with the lookup of its own string id, so the check holds in
        // whichever language is active.
        var texts = screen.GetComponentsInChildren<LocalisedText>();
        Assert.NotEmpty(texts);
        foreach (var t in texts)
            Assert.Equal(LocalisationManager.GetLocalisedString(t.stringID), t.GetComponent<Label>()!.Text);

        screen.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "BackButton").Click();
        RunUntil(() => CurrentScreen == "MainMenu", "the main menu again");
        Assert.False(screen.SceneObject.ActiveInHierarchy);

        // Opened again: the same screen, not a second copy.
        SceneObject.FindAll<MenuLinkButton>().Single(b => b.targetMenu == "GameModeMenu").GetComponent<Button>()!.Click();
        RunUntil(() => CurrentScreen == "GameModeMenu", "the game mode screen again");
        Assert.Same(screen, Screens.GetCurrentMenu());
    }

    [Fact]
    public void AScreenFirstFoundByALookupIsTheOneTheManagerThenShows()
    {
        LaunchToMainMenu();
        var loading = LoadingScreen.Find();
        Assert.NotNull(loading);
        Assert.False(loading!.SceneObject.ActiveSelf);
        Assert.Same(loading.Manager, Screens);
        Screens.TransitionToMenu(LoadingScreen.MenuName, MenuStackOptions.Push);
        Assert.Same(loading, Screens.GetCurrentMenu());
        Assert.True(loading.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, Copies(LoadingScreen.MenuName));
        // Copies searches only below the manager; this count takes in the whole scene, so a
        // duplicate parented elsewhere would show here.
        Assert.Equal(1, SceneObject.FindAll<Menu>(includeInactive: true).Count(m => m.MenuName == LoadingScreen.MenuName));
    }
}
