using System.Numerics;
using Raylib_cs;
using RiziVari.Game.Core;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.PowerUps;
using RiziVari.Game.Testing;
using RiziVari.TestSupport;
using RiziVari.Window.Tests.Runtime;
using Image = Raylib_cs.Image;
using RlColor = Raylib_cs.Color;

namespace RiziVari.Window.Tests.Holes;

/// <summary>
/// One hole of every world played in a phone's window and a wide one, as the second hole of a five-hole
/// course: pictures at the tee, mid-roll and sunk (kept as a contact sheet in the window tests' picture
/// folder), the sunk ball's pixels inside the cup's rim, and the hole's numbers on the display above the
/// scene, with the warning before the last stroke.
/// </summary>
[Collection(InProcessWindows.Name)]
public sealed class HolePlayWindowTests : ScreenFlowTest
{
    private const string Player = "player";
    private static readonly string Folder = Path.Combine(WindowTestFolder.Root, "hole-play");
    private static readonly string[] Holes = ["RiziVari_1", "SnakeTemple_1", "Pirates_1", "DesertPyramids_1", "Halloween_1"];

    private string size = "";
    private int width, height;
    private Menu? hud;

    protected override string Png(string name) => Path.Combine(Folder, size + "-" + name + ".png");

    [WindowFact]
    public void One_hole_per_world_on_a_phone_shaped_window() => Run(540, 960, "portrait");

    [WindowFact]
    public void One_hole_per_world_on_a_wide_window() => Run(1280, 720, "wide");

    private void Run(int w, int h, string name)
    {
        (width, height, size) = (w, h, name);
        InWindow(w, h, "hole play " + name, PlayWorlds, 600);
    }

    private void PlayWorlds()
    {
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(GameFramework).Assembly);
        GolfLayers.Define();
        LocalisationManager.LoadStrings(LocalisationTable.Load("global"));
        LocalisationManager.LoadStrings(LocalisationTable.Load("en"));
        PowerUpHelper.Initialise();
        var sheet = new List<string>();
        foreach (var scene in Holes)
        {
            var (ball, turn) = StartHole(scene);
            Assert.True(Texts() == ("2/5", "5", "0/8"), $"{scene}: the display shows {Texts()}");
            // The power-ups as a player with coins to spend sees them at the tee.
            PowerUpHUDToggle.ShowPowerUps();
            var tee = Shot(scene + "-tee", 2);
            foreach (var label in new[] { Info.holeText!, Info.parText!, Info.strokesText! }) PictureProbe.AssertDrawn(tee, label, scene + " at the tee");
            Raylib.UnloadImage(tee);
            sheet.Add(Png(scene + "-tee"));

            var putts = ScriptedGolfer.ReadPutts(Path.Combine(ContentDatabase.Root, "..", "tests", "RiziVari.Game.Tests", "Holes", scene + ".json"));
            var rolling = false;
            for (var shot = 0; shot < Constants.RiziVariRules.StrokeLimit && !ball.InHole; shot++)
            {
                Wait(() => ball.AtRest || ball.InHole, $"{scene}: the ball at rest");
                if (ball.InHole) break;
                ball.Putt(shot < putts.Count ? putts[shot] : TowardsCup(ball.Position));
                if (!rolling)
                {
                    for (var i = 0; i < 20; i++) Frame();
                    sheet.Add(Picture(scene + "-rolling", 0));
                    rolling = true;
                }
                Wait(() => !ball.InMotion || ball.InHole, $"{scene}: the putt ends");
            }
            Assert.True(ball.InHole, $"{scene}: the ball never sank");
            // The cup camera takes over and the score shows.
            for (var i = 0; i < 12; i++) host!.Step(0.1);
            sheet.Add(Picture(scene + "-sunk", 1));
            AssertSunkBallInsideTheRim(scene, ball);
            Time.TimeScale = 1;
        }
        AssertLastStrokeWarning();
        WriteSheet(sheet, Path.Combine(Folder, size + "-sheet.png"));
    }

    /// <summary>A picture after a few frames, kept on disk; its path.</summary>
    private string Picture(string name, int settle)
    {
        Raylib.UnloadImage(Shot(name, settle));
        return Png(name);
    }

    /// <summary>The hole loaded and set up as a mode controller does, its display shown, the ball placed on the tee.</summary>
    private (BallPhysics, Turn) StartHole(string scene)
    {
        SceneManager.LoadScene(scene);
        var game = new RiziVariGame { gameId = "window", gameType = RiziVariGame.GameType.SinglePlayer };
        game.playerIds.Add(Player);
        var world = scene[..scene.IndexOf('_')];
        game.course.AddRange(Enumerable.Range(0, 5).Select(i => i == 1 ? scene : world + "_" + (i + 3)));
        var turn = new Turn(game, 0, 1, Constants.RiziVariRules.StrokeLimit);
        game.turns.Add(turn);
        HoleStateManager.InitialiseHoleRuntime(0);
        TurnController.Reset();
        var controller = HoleRig.Install();
        var ball = HoleRig.CreateBall(Player).GetComponent<BallPhysics>()!;
        ActionCamera.SetBall(ball);
        if (!hud.Exists())
        {
            SceneObject.Instantiate(ContentDatabase.LoadTemplate(TestLevelController.HudTemplate)).KeepAcrossSceneLoads();
            hud = SceneObject.FindAll<Menu>(includeInactive: true).First(m => m.MenuName == TestLevelController.HoleHudName);
        }
        if (!hud!.IsCurrentMenu()) hud.TransitionToMenu(MenuStackOptions.Pop);
        // Straight to the view a player has once the opening overview has come down to the tee.
        Frame();
        ActionCamera.SetZoomAtInitialZoom();
        controller.StartRoutine(controller.PlayHole(turn, ball.SceneObject));
        RunUntil(() => TurnController.IsTakingTurn, scene + ": the turn begins");
        ball.Spawn(SceneObject.FindFirst<StartPad>()!.Transform.Position + new Vector3(0, HoleRun.TeeHeight, 0));
        for (var i = 0; i < 40; i++) Frame();
        return (ball, turn);
    }

    /// <summary>Waits in long frames (the most physics steps a frame takes), drawing few of them.</summary>
    private void Wait(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("waiting for " + what);
            host!.Step(Engine.MaximumScaledFrameDelta);
        }
    }

    private static Vector3 TowardsCup(Vector3 ball)
    {
        var toCup = Hole.Current!.Transform.Position - ball;
        toCup.Y = 0;
        return Vector3.Normalize(toCup) * MathF.Min(26f, 3f + toCup.Length() * 0.9f);
    }

    private static HoleInfoDisplay Info => SceneObject.FindFirst<HoleInfoDisplay>()!;

    private static (string, string, string) Texts() => (Info.holeText!.Text, Info.parText!.Text, Info.strokesText!.Text);

    /// <summary>
    /// With the game held still, the ball drawn and then not: the pixels that change and look like the
    /// (grey, darkened) ball all lie inside the cup's rim on screen, and there are enough of them to see.
    /// </summary>
    private void AssertSunkBallInsideTheRim(string scene, BallPhysics ball)
    {
        Time.TimeScale = 0;
        Assert.Equal(1f, ball.CupDrop);
        var with = Shot(scene + "-ball-in", 2);
        ball.visualMesh!.SetActive(false);
        var without = Shot(scene + "-ball-hidden", 2);
        ball.visualMesh.SetActive(true);
        try
        {
            var cup = Hole.Current!;
            var camera = CameraController.RenderCamera!;
            // The rim's outer edge: the mouth and its white ring.
            var rim = cup.MouthRadius * 0.7f / 0.58f;
            var outline = Enumerable.Range(0, 48).Select(i =>
            {
                var a = i * MathF.Tau / 48;
                var p = camera.WorldToScreenPoint(cup.Transform.Position + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * rim);
                return new Vector2(p.X, height - p.Y);
            }).ToList();
            // Around the cup, three times the rim's size on screen: a ball sitting up on the rim would show there.
            var min = outline.Aggregate(Vector2.Min);
            var max = outline.Aggregate(Vector2.Max);
            var span = max - min;
            int inside = 0, outside = 0;
            for (var y = Math.Max(0, (int)(min.Y - span.Y)); y < Math.Min(height, (int)(max.Y + span.Y)); y++)
                for (var x = Math.Max(0, (int)(min.X - span.X)); x < Math.Min(width, (int)(max.X + span.X)); x++)
                {
                    var a = At(with, x, y);
                    var b = At(without, x, y);
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 45) continue;
                    // The ball is grey; its soft shadow on the green is green.
                    if (Math.Max(a.R, Math.Max(a.G, a.B)) - Math.Min(a.R, Math.Min(a.G, a.B)) > 28) continue;
                    if (Inside(outline, new Vector2(x, y))) inside++;
                    else outside++;
                }
            Assert.True(inside >= 12, $"{scene} at {size}: the sunk ball shows in {inside} pixels of the cup");
            Assert.True(outside == 0, $"{scene} at {size}: {outside} of the sunk ball's pixels lie outside the cup's rim ({inside} inside)");
        }
        finally
        {
            Raylib.UnloadImage(with);
            Raylib.UnloadImage(without);
        }
    }

    /// <summary>A turn resumed at seven of eight strokes: the strokes in red and the warning, drawn over the course.</summary>
    private void AssertLastStrokeWarning()
    {
        var (ball, _) = StartHole("RiziVari_2");
        var state = HoleState.Empty;
        state.strokeCount = Constants.RiziVariRules.StrokeLimit - 1;
        HoleStateManager.SetHoleState(state);
        var img = Shot("last-stroke");
        try
        {
            Assert.Equal(("2/5", "5", "7/8"), Texts());
            var warning = Info.lastStroke!;
            Assert.True(warning.ActiveInHierarchy, "no warning before the last stroke");
            Assert.Equal("Last stroke!", warning.GetComponentInChildren<Label>()!.Text);
            Assert.Equal(Info.lastStrokeColour, Info.strokesText!.Color);
            Assert.True(ball.Spawned);
            // The display lies over the scene: along the bottom of the pill its own white, across the banner its red.
            var pill = Info.SceneObject.GetComponent<UiRect>()!.ScreenRect;
            var banner = warning.GetComponent<UiRect>()!.ScreenRect;
            Assert.True(Share(img, pill, height - (int)pill.YMin - 4, c => c.R > 225 && c.G > 225 && c.B > 225) > 0.8f, "the display's pill is not on top");
            Assert.True(Share(img, banner, height - (int)banner.Center.Y, c => c.R > 180 && c.G < 150 && c.B < 150) > 0.5f, "the warning is not on top");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>The share of a row's pixels across the rectangle (clear of its rounded ends) that pass the test.</summary>
    private static float Share(Image img, Rect across, int row, Func<RlColor, bool> test)
    {
        int pass = 0, all = 0;
        for (var x = (int)across.XMin + 25; x < across.XMax - 25; x += 3)
        {
            all++;
            if (test(At(img, x, row))) pass++;
        }
        return all == 0 ? 0 : pass / (float)all;
    }

    private static bool Inside(List<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>The pictures side by side, a row per hole, at half size: the sheet to look at.</summary>
    private void WriteSheet(List<string> pictures, string path)
    {
        const int perRow = 3;
        var cellW = width / 2;
        var cellH = height / 2;
        var rows = (pictures.Count + perRow - 1) / perRow;
        var sheet = Raylib.GenImageColor(cellW * perRow, cellH * rows, RlColor.Black);
        try
        {
            for (var i = 0; i < pictures.Count; i++)
            {
                var img = Raylib.LoadImage(pictures[i]);
                Raylib.ImageDraw(ref sheet, img, new Rectangle(0, 0, img.Width, img.Height),
                    new Rectangle(i % perRow * cellW, i / perRow * cellH, cellW, cellH), RlColor.White);
                Raylib.UnloadImage(img);
            }
            Assert.True(Raylib.ExportImage(sheet, path), path);
        }
        finally
        {
            Raylib.UnloadImage(sheet);
        }
    }
}
