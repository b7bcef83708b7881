/*
 * Opens the coin shop from the balance widget in a real window and checks the picture. The window
 * delegate builds the scene, sets a balance, clicks the widget's button, notes where the widget
 * and its figure lie, and captures the screen. The assertions then run on the captured image and
 * those two boxes. ScreenBox turns UI coordinates into image coordinates, and Count looks for dark
 * pixels inside a box.
 */
using Raylib_cs;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Economy.Store;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Runtime.Desktop.UI;
using RiziVari.Window.Tests.Runtime;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace RiziVari.Window.Tests.UI;

/// <summary>The balance widget over a menu backdrop, and the coin shop opened from its button, drawn in a window.</summary>
[Collection(InProcessWindows.Name)]
public class ShopWindowTests : WindowTest
{
    private const int W = 540;
    private const int H = 960;

    [WindowFact]
    public void TheBalanceWidgetAndTheCoinShopAreDrawnInTheGamesLook()
    {
        var png = Path.Combine(AppContext.BaseDirectory, "coin-shop-window.png");
        RlImage? shot = null;
        // Assigned inside the delegate while the UI is live, and read after it has been shut down.
        Rect value = default, pill = default;
        WindowRunner.Run(W, H, () =>
        {
            DesktopUi.Initialise();
            try
            {
                ComponentTypes.RegisterAssembly(typeof(ShopPopupHelper).Assembly);
                ContentDatabase.Clear();
                LocalisationManager.LoadStrings(LocalisationTable.Load("global"));
                LocalisationManager.ChangeLanguage(LocalisationTable.Load("en"));
                var host = new HeadlessHost();
                host.Input.ScreenWidth = W;
                host.Input.ScreenHeight = H;

                var canvas = new SceneObject("Canvas");
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<UiRaycaster>();
                var back = UiRect.Of(new SceneObject("Backdrop"));
                back.Transform.SetParent(canvas.Transform, false);
                back.Stretch();
                back.SceneObject.AddComponent<RiziVari.Runtime.UI.Image>().Color = Color.White;
                var gradient = back.SceneObject.AddComponent<Gradient>();
                gradient.ColorA = Color.FromHex("#7FD3FF");
                gradient.ColorB = Color.FromHex("#2C6FD8");
                // The popup root is in the scene before the button is clicked, so the shop's popup
                // has it to open under.
                SceneObject.Instantiate(ContentDatabase.LoadTemplate("PopupRoot"));
                var widget = SceneObject.Instantiate(ContentDatabase.LoadTemplate("CurrencyBalance"));
                widget.Transform.SetParent(canvas.Transform, false);
                CurrencyManager.UpdateCurrencyQuantity("COINS", 12_480);
                // The first two frames bring up the widget with its balance, and the two after the
                // click let the shop open before anything is measured or drawn.
                host.Run(2);
                // Single requires the widget to have exactly one button, so adding another to the
                // template makes this throw.
                widget.GetComponentsInChildren<Button>().Single().Click();
                host.Run(2);
                value = ScreenBox(widget.GetComponent<CurrencyValueDisplay>()!.value!.Rect);
                pill = ScreenBox(UiRect.Of(widget));

                Raylib.BeginDrawing();
                Raylib.ClearBackground(RlColor.Black);
                DesktopUi.Draw();
                // Sends the queued draw calls to the screen, as LoadImageFromScreen reads only
                // what has already been drawn.
                Rlgl.DrawRenderBatchActive();
                shot = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                Raylib.ExportImage(shot.Value, png);
            }
            finally
            {
                DesktopUi.Shutdown();
                ContentDatabase.Clear();
            }
        });
        Assert.NotNull(shot);
        try
        {
            var img = shot!.Value;
            Assert.True(File.Exists(png));
            // The shop's white panel fills the middle of the screen.
            var middle = Raylib.GetImageColor(img, W / 2, H / 2 + 40);
            // The point is (270, 520), 40 pixels below the centre, and must fall on bare panel and
            // not on an item or text.
            Assert.True(middle.R > 225 && middle.G > 225 && middle.B > 225, $"panel pixel {middle.R},{middle.G},{middle.B}");
            // The widget stays at the top right, dimmed behind the shop's backdrop, with its figure in dark ink.
            Assert.True(pill.X > W / 2 && pill.Y < 80, $"widget at {pill}");
            // A sum below 250 is an average of about 83 per channel, so only dark pixels count.
            // More than 40 of them inside the figure's box show that digits were drawn.
            Assert.True(Count(img, value, c => c.R + c.G + c.B < 250) > 40, "balance figure missing");
        }
        finally
        {
            Raylib.UnloadImage(shot!.Value);
        }
    }

    /// <summary>
    /// UI rectangles measure y upwards from the bottom and images downwards from the top. A box
    /// from y 880 to 920 in the 960 high window therefore becomes one that starts at 40 with a
    /// height of 40.
    /// </summary>
    private static Rect ScreenBox(UiRect r)
    {
        var s = r.ScreenRect;
        return new Rect(s.X, H - s.YMax, s.Width, s.Height);
    }

    /// <summary>
    /// Counts the pixels in the box that pass the test. Edges are cut to whole numbers and the far
    /// edge is left out, so 10.6 to 12.2 covers columns 10 and 11. Pixels outside the window are
    /// skipped, and an empty box gives 0.
    /// </summary>
    private static int Count(RlImage img, Rect box, Func<RlColor, bool> test)
    {
        var n = 0;
        for (var y = (int)box.Y; y < (int)box.YMax; y++)
            for (var x = (int)box.X; x < (int)box.XMax; x++)
                if (x >= 0 && y >= 0 && x < W && y < H && test(Raylib.GetImageColor(img, x, y))) n++;
        return n;
    }
}
