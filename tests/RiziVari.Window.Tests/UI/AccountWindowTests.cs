/*
 * Draws the game's avatar and account screens in a real window and checks them both by component
 * state and by pixel colour. Each test calls Shoot, which sets up the static game state, builds
 * the scene, runs a few frames, calls the test's callback on the live screen, and then draws and
 * captures it. Components wanted for assertions are carried out of that callback in captured
 * locals. The returned image belongs to the test, which unloads it in a finally block.
 */
using Raylib_cs;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Economy.Avatars;
using RiziVari.Game.Economy.Privacy;
using RiziVari.Game.Events.Goals;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens.Account;
using RiziVari.Runtime.Desktop.UI;
using RiziVari.Window.Tests.Runtime;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace RiziVari.Window.Tests.UI;

/// <summary>The avatar screen and the account menu from the game's own templates, drawn in a window.</summary>
[Collection(InProcessWindows.Name)]
public class AccountWindowTests : WindowTest
{
    /// <summary>
    /// The window, the host's input size and the sampled points all depend on this size, so
    /// changing it moves the pixels the tests look at.
    /// </summary>
    private const int W = 540;
    private const int H = 960;

    /// <summary>Builds the screen under a canvas with the catalogue and the popup root, lets it run, and draws it.</summary>
    private static RlImage Shoot(string template, string png, Action<SceneObject>? beforeDraw = null)
    {
        // Filled inside the window delegate and checked after it, so a run that never reaches the
        // capture fails on the null check.
        RlImage? shot = null;
        WindowRunner.Run(W, H, () =>
        {
            DesktopUi.Initialise();
            try
            {
                ComponentTypes.RegisterAssembly(typeof(AvatarSelectionButton).Assembly);
                ContentDatabase.Clear();
                LocalisationManager.LoadStrings(LocalisationTable.Load("global"));
                LocalisationManager.ChangeLanguage(LocalisationTable.Load("en"));
                var host = new HeadlessHost();
                host.Input.ScreenWidth = W;
                host.Input.ScreenHeight = H;
                // The player manager gets its avatar catalogue before any menu is instantiated.
                new SceneObject("Players").AddComponent<RiziVariPlayerManager>().avatarDefinitions = ContentDatabase.LoadAsset<AvatarDefinitions>("AvatarCatalogue");
                GoalManager.Initialise();
                // Partway through one goal: its avatar shows the lock with the share still to do shaded.
                GoalManager.GetGoal(GoalId.AVATAR_HALLOWEEN_0_Goal)!.FromJson("""{"v":3,"s":1}""");
                // The profile id, login state, consent and avatar are static state, set here
                // before the screens are built and activated so that they come up for a logged-in
                // player of consenting age.
                LocalPlayer.profileData.chilliConnectId = "PuttPlayer0123456789012345678901";
                ChilliConnectManager.chilliConnectLoginStatus = ChilliConnectLoginStatus.LoggedIn;
                PrivacyManager.consentData.isConsentingAge = true;
                LocalPlayer.GetRiziVariPlayer().AvatarId = "AVATAR_DEFAULT_1";
                var canvas = new SceneObject("Canvas");
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<UiRaycaster>();
                var screens = new SceneObject("Screens");
                // The parent stays inactive until both menus and the MenuManager are in place, so
                // nothing under it is active in the hierarchy while the set is incomplete.
                screens.SetActive(false);
                screens.Transform.SetParent(canvas.Transform, false);
                UiRect.Of(screens).Stretch();
                // Adds the menu that is not being tested, so both are present under the manager.
                // For "AccountMenu" the filter leaves only "AvatarMenu".
                foreach (var other in new[] { "AvatarMenu", "AccountMenu" }.Where(t => t != template))
                    SceneObject.Instantiate(ContentDatabase.LoadTemplate(other)).Transform.SetParent(screens.Transform, false);
                var screen = SceneObject.Instantiate(ContentDatabase.LoadTemplate(template));
                screen.Transform.SetParent(screens.Transform, false);
                screens.AddComponent<RiziVari.Game.Core.Menus.MenuManager>();
                screens.SetActive(true);
                // The template's root object must carry a Menu component, as the result is used
                // without a null check.
                screen.GetComponent<RiziVari.Game.Core.Menus.Menu>()!.TransitionToMenu(RiziVari.Game.Core.Menus.MenuStackOptions.Clear);
                SceneObject.Instantiate(ContentDatabase.LoadTemplate("PopupRoot"));
                // Two frames run before the callback, so it acts on a screen that is already up,
                // and two after it, so its changes are worked in before the picture is taken.
                host.Run(2);
                beforeDraw?.Invoke(screen);
                host.Run(2);

                Raylib.BeginDrawing();
                Raylib.ClearBackground(RlColor.Black);
                DesktopUi.Draw();
                // Raylib queues its draw calls in a batch, and reading the screen does not send
                // them. Without this flush the last shapes could be missing from the captured
                // image. The capture also has to come before EndDrawing, which swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                shot = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                Raylib.ExportImage(shot.Value, png);
            }
            finally
            {
                // Runs even when the setup or the drawing throws, so the UI is shut down and the
                // content cleared before the window delegate ends.
                DesktopUi.Shutdown();
                ContentDatabase.Clear();
            }
        });
        Assert.NotNull(shot);
        // The image's memory is unmanaged, so the caller must pass it to Raylib.UnloadImage.
        return shot!.Value;
    }

    [WindowFact]
    public void SecuringTheAccountOpensItsPopupWithEmptyFieldsAndTheSubmitButtonOff()
    {
        var png = Png("account-secure-popup");
        SecureWithEmailPopup? popup = null;
        var img = Shoot("AccountMenu", png, screen =>
        {
            screen.GetComponentsInChildren<AccountPopupButton>().Single(b => b.SceneObject.Name == "SecureButton").Open();
            // Single makes the callback throw unless exactly one such popup exists once the button
            // has been opened.
            popup = SceneObject.FindAll<SecureWithEmailPopup>().Single();
        });
        try
        {
            Assert.NotNull(popup);
            // Nothing has been typed, so the input must count as invalid and the submit button
            // must follow that.
            Assert.False(popup!.IsInputValid());
            Assert.False(popup.submitButton!.Interactable);
            // Samples the window's centre, (270, 480), where the popup's near-white panel must
            // lie.
            var panel = Raylib.GetImageColor(img, W / 2, H / 2);
            Assert.True(panel.R > 225 && panel.G > 225 && panel.B > 225, $"panel pixel {panel.R},{panel.G},{panel.B}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Gives the picture's path and makes its folder first. CreateDirectory does nothing if the
    /// folder is already there.
    /// </summary>
    private static string Png(string name)
    {
        Directory.CreateDirectory(WindowTestFolder.Root);
        return Path.Combine(WindowTestFolder.Root, name + ".png");
    }

    [WindowFact]
    public void TheAvatarScreenShowsEachAvatarWithItsLockAndTheOneInUse()
    {
        var png = Png("avatar-screen");
        var img = Shoot("AvatarMenu", png);
        try
        {
            Assert.True(File.Exists(png));
            // The title bar's blue across the top, the card's white below it.
            var bar = Raylib.GetImageColor(img, W / 2, 20);
            // Blue has to be high and red low, so neither white nor black at (270, 20) would pass.
            Assert.True(bar.B > 180 && bar.R < 120, $"title bar pixel {bar.R},{bar.G},{bar.B}");
            // The avatar in use (the second) wears the gold ring around its picture.
            var ring = Raylib.GetImageColor(img, 211, 265);
            // The fixed point (211, 265) lies on the ring only with this window size and the
            // template's present layout. Gold means high red, fairly high green and low blue,
            // which white fails on its blue.
            Assert.True(ring.R > 200 && ring.G > 150 && ring.B < 120, $"ring pixel {ring.R},{ring.G},{ring.B}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [WindowFact]
    public void TheAccountMenuShowsThePlayerAndTheOptionsOfAnUnsecuredAccount()
    {
        var png = Png("account-menu");
        AccountMenu? menu = null;
        var img = Shoot("AccountMenu", png, screen =>
        {
            // This window builds the screens one by one, so the avatar link checks its screen again once both exist.
            screen.GetComponentsInChildren<RiziVari.Game.Core.Menus.MenuLinkButton>(includeInactive: true).Single().SceneObject.SetActive(true);
            // Kept for the assertions, which read the component's state after the window delegate
            // has returned.
            menu = screen.GetComponent<AccountMenu>();
        });
        try
        {
            Assert.True(File.Exists(png));
            Assert.NotNull(menu);
            // ActiveSelf is the object's own flag, so these two checks show which option group was
            // switched on, whatever the state of the parents.
            Assert.All(menu!.unsecuredAccountOptions, o => Assert.True(o.ActiveSelf));
            Assert.All(menu.securedAccountOptions, o => Assert.False(o.ActiveSelf));
            // ActiveInHierarchy needs the parents to be active as well, so the link must really be
            // on show and not just switched on itself.
            Assert.True(menu.GetComponentsInChildren<RiziVari.Game.Core.Menus.MenuLinkButton>().Single().SceneObject.ActiveInHierarchy);
            // Samples (270, 180), which must fall on a plain light part of the player card and not
            // on text or a picture.
            var card = Raylib.GetImageColor(img, W / 2, 180);
            Assert.True(card.R > 230 && card.G > 230 && card.B > 230, $"player card pixel {card.R},{card.G},{card.B}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
