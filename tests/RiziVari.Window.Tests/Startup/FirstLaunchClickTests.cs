using Raylib_cs;
using RiziVari.Window.Tests.Runtime;

namespace RiziVari.Window.Tests.Startup;

/// <summary>
/// A first launch of the game's executable on a fresh data folder, played through the X server with instant clicks
/// (the release right after the press, as a touchpad tap or a quick click gives): the privacy, age and analytics
/// answers, the ball placed on the tutorial's tee, a putt dragged out of the window and let go outside it, the
/// tutorial skipped as a new player, the profile name typed (right after clicks, past its limit, then chosen whole
/// and typed over), and the main menu. At the game's own frame rate and at 10 frames a second, where every click
/// falls within one frame.
/// </summary>
public class FirstLaunchClickTests
{
    [GameWindowTheory]
    [InlineData(null)]
    [InlineData(10)]
    public void A_new_player_clicks_through_the_first_launch_to_the_main_menu(int? frameRate)
    {
        var data = Path.Combine(Path.GetTempPath(), "rizivari-first-launch-" + Guid.NewGuid().ToString("N"));
        var options = frameRate is { } fps ? new[] { "--max-frame-rate", fps.ToString() } : [];
        try
        {
            // The game's own loop, every frame drawn, as the clicks meet it on a player's machine.
            using var game = GameWindow.Launch(data, null, drawsEveryFrame: true, options);
            game.AnswerThePrivacyQuestions();
            var ball = game.PlaceTheBall();

            // Pulled back past the window's bottom edge and let go out there: the putt is played from the edge.
            game.Drag(ball, (ball.X, ball.Y + 120), (ball.X, ball.Y + 260), (ball.X, game.Size.Height + 25));
            game.WaitFor(s => s.Shots == 1, "the putt");
            // The ball at rest, or sunk and the next lesson's tee in view. A ball lying in the cup is neither: the
            // lessons change screens for a frame or two after it, where the next click would find no button.
            game.WaitForSteady(s => s.Tee ?? (s.Sunk ? null : s.Ball), "the ball to stop");

            game.ClickControl("Skip", "SkipButton");
            game.ClickControl("Skip", "PopupButtonBlue");
            game.ClickControl("New player");

            // The name, typed into the profile's field with keys let go at once.
            var field = game.WaitForSteady(s => s.Controls.FirstOrDefault(c => c.Kind == "field") is { } c ? (c.X, c.Y) : null, "the name field");
            // A click beside the field, at once one on it and typing: the keys wait for both clicks, and an edit key
            // for the letters before it.
            for (var i = 0; i < 4; i++)
            {
                game.Click(field.X, field.Y - 60);
                game.Click(field.X, field.Y);
                game.Keys("ctrl+a", "BackSpace");
                game.Type($"N{i}x");
                game.Keys("BackSpace");
                game.WaitFor(s => s.Controls.Any(c => c.Kind == "field" && c.Text == $"N{i}"), $"the name N{i}");
            }
            game.Click(field.X, field.Y);
            game.Keys("ctrl+a", "BackSpace");
            game.WaitFor(s => s.Controls.Any(c => c.Kind == "field" && c.Text == ""), "the emptied name");
            // A name longer than names may be stops at the field's limit; all of it is chosen again and typed over.
            game.Type(new string('W', 60));
            game.WaitFor(s => s.Controls.Any(c => c.Kind == "field" && c.Text == new string('W', 50)), "the name at its limit");
            game.Keys("ctrl+a");
            game.Type("Ann");
            game.WaitFor(s => s.Controls.Any(c => c.Kind == "field" && c.Text == "Ann"), "the typed name");
            game.ClickControl("Save");
            game.ClickControl("OK");

            var menu = game.WaitFor(s => s.Screen == "MainMenu" && s.Controls.Any(c => c.Text == "Play"), "the main menu");
            Assert.Contains(menu.Controls, c => c.Text == "Play Online");
            // The players' game: no developer panel without the developer option.
            Assert.DoesNotContain(menu.Controls, c => c.Text is "Video capture" or "Ads: fill" or "Copy player id");
            var png = Path.Combine(WindowTestFolder.Root, $"first-launch-main-menu-{frameRate?.ToString() ?? "own"}-fps.png");
            game.Screenshot(png);
            AssertShowsTheMenu(png);
        }
        finally
        {
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The picture is the window's, and not one colour: the sky at the top, the buttons below.</summary>
    private static void AssertShowsTheMenu(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            Assert.Equal((540, 960), (img.Width, img.Height));
            var colours = new HashSet<(int, int, int)>();
            for (var y = 20; y < img.Height; y += 40)
                for (var x = 20; x < img.Width; x += 40)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    colours.Add((c.R / 32, c.G / 32, c.B / 32));
                }
            Assert.True(colours.Count > 6, $"the main menu's picture has {colours.Count} colours");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
