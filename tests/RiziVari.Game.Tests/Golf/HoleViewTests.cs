using System.Numerics;
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Testing;
using RiziVari.Game.Tests.Games;
using RiziVari.Tools.HoleSolver;

namespace RiziVari.Game.Tests.Golf;

/// <summary>
/// Every hole as its player sees it, in a phone's window and a wide one: at the tee, with the ball placed
/// and in the overview, the cup, the tee, the ball and (in the overview) the whole walk from the tee to
/// the cup lie on the screen and under no part of the hole's display; while a putt rolls, the ball and
/// the cup stay on the screen.
/// </summary>
public class HoleViewTests : GolfTest
{
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        // The tutorials' holes are played under the tutorial's own display.
        foreach (string scene in HoleSceneTests.Scenes())
        {
            if (HoleSceneTests.Tutorials.Contains(scene)) continue;
            data.Add(scene, 540, 960);
            data.Add(scene, 1280, 720);
        }
        return data;
    }

    private readonly HeadlessHost host = new(1.0 / 60);

    private static Vector3 Screen(Vector3 world) => CameraController.RenderCamera!.WorldToScreenPoint(world);

    /// <summary>The rectangles of the display that show now: every image of the hole's screen.</summary>
    private static List<(string Name, Rect Rect)> Display()
    {
        var hud = SceneObject.FindAll<Menu>().First(m => m.MenuName == TestLevelController.HoleHudName);
        return hud.SceneObject.GetComponentsInChildren<Image>()
            .Where(i => i.SceneObject.ActiveInHierarchy && i.Color.a > 0)
            .Select(i => (i.SceneObject.Name, i.SceneObject.GetComponent<UiRect>()!.ScreenRect)).ToList();
    }

    /// <summary>Where the point shows, or why it does not show clear of the display.</summary>
    private static string? Hidden(string what, Vector3 world, float worldRadius, int width, int height)
    {
        var s = Screen(world);
        var edge = Screen(world + CameraController.RenderCamera!.Transform.Right * worldRadius);
        var r = Vector2.Distance(new Vector2(s.X, s.Y), new Vector2(edge.X, edge.Y)) + 2;
        if (s.Z <= 0 || s.X < r || s.Y < r || s.X > width - r || s.Y > height - r) return $"{what} off the screen at {s}";
        foreach (var (name, rect) in Display())
            if (s.X + r > rect.XMin && s.X - r < rect.XMax && s.Y + r > rect.YMin && s.Y - r < rect.YMax)
                return $"{what} at ({s.X:0}, {s.Y:0}) under {name} {rect}";
        return null;
    }

    private static string? OnScreen(string what, Vector3 world, int width, int height)
    {
        var s = Screen(world);
        return s.Z > 0 && s.X >= 0 && s.Y >= 0 && s.X <= width && s.Y <= height ? null : $"{what} off the screen at {s}";
    }

    private static float Ground(Vector3 p)
    {
        var from = new Vector3(p.X, LevelBounds.RawBounds.Max.Y + 5, p.Z);
        return PhysicsWorld.Raycast(from, -Vector3.UnitY, out var hit, 100, PhysicsWorld.AllLayers, QueryTriggers.Ignore) ? hit.Point.Y : 0;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_display_never_covers_the_cup_the_tee_the_ball_or_the_route(string scene, int width, int height)
    {
        host.Input.ScreenWidth = width;
        host.Input.ScreenHeight = height;
        SceneManager.LoadScene(scene);
        var player = TestLevelController.Begin(scene);
        Assert.True(host.RunUntil(() => TurnController.IsTakingTurn, 900), "the level zoom ends and the turn begins");
        host.Run(40);
        var cup = Hole.Current!;
        var tee = SceneObject.FindFirst<StartPad>()!;
        var problems = new List<string?>
        {
            Hidden("the cup at the tee", cup.Transform.Position, cup.MouthRadius, width, height),
            Hidden("the tee", tee.Transform.Position, 0.5f, width, height),
        };

        var at = Screen(tee.Transform.Position);
        host.Run(1, (_, f) => { f.PointerPosition = new Vector2(at.X, at.Y); f.ButtonsHeld[0] = true; });
        host.Run(1, (_, f) => f.ButtonsHeld[0] = false);
        host.Run(60);
        var ball = player.Ball!;
        Assert.True(ball.Spawned, $"{scene}: the tap on the tee placed no ball");
        problems.Add(Hidden("the ball on the tee", ball.Position, ball.Radius, width, height));
        problems.Add(Hidden("the cup from the ball", cup.Transform.Position, cup.MouthRadius, width, height));

        ActionCamera.SetZoom(1);
        host.Run(40);
        var route = new DistanceField(cup.Transform.Position).Route(tee.Transform.Position);
        for (var i = 0; i < route.Count; i += 4)
        {
            var p = route[i];
            problems.Add(Hidden($"the route at {p.X:0.#}, {p.Z:0.#} in the overview", new Vector3(p.X, Ground(p), p.Z), 0.5f, width, height));
        }
        problems.Add(Hidden("the cup in the overview", cup.Transform.Position, cup.MouthRadius, width, height));

        ActionCamera.SetZoomAtInitialZoom();
        host.Run(20);
        // The first recorded putt: while it rolls the camera keeps the ball and the cup on the screen.
        var putt = ScriptedGolfer.ReadPutts(Path.Combine(ContentDatabase.Root, "..", "tests", "RiziVari.Game.Tests", "Holes", scene + ".json"))[0];
        ball.Putt(putt);
        for (var frame = 0; frame < 600 && !ball.AtRest && !ball.InHole; frame++)
        {
            host.Run(1);
            if (frame % 5 != 0 || !ball.IsVisible) continue;
            problems.Add(OnScreen($"the rolling ball, frame {frame}", ball.Position, width, height));
            problems.Add(OnScreen($"the cup while the ball rolls, frame {frame}", cup.Transform.Position, width, height));
        }

        var found = problems.OfType<string>().ToList();
        Assert.True(found.Count == 0, $"{scene} at {width}x{height}: " + string.Join("; ", found.Take(6)));
    }
}
