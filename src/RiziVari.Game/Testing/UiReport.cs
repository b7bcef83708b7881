using System.Numerics;
using System.Text;
using System.Text.Json;
using RiziVari.Runtime;

namespace RiziVari.Game.Testing;

/// <summary>
/// Test seam for the tests that drive the game's window from outside: whenever what can be clicked changes, one
/// line on standard output, <see cref="Prefix"/> and a JSON object: the screen shown, every control a tap at its
/// centre would reach (object name, text, kind, whether a toggle is on, the centre in window pixels from the
/// top-left corner), the tee while the ball waits to be placed, the ball once placed, and the strokes played
/// since launch. Read at the start of a frame, from the layout the frame's pointer is tested against.
/// </summary>
public static class UiReport
{
    public const string Prefix = "UI ";

    private static string last = "";
    private static int shots;
    private static bool installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Engine.FrameBegin += Write;
        TurnController.onShotBegin += () => shots++;
    }

    private static void Write()
    {
        string line;
        try
        {
            line = Describe();
        }
        catch (Exception e)
        {
            Log.Error($"UI report: {e}");
            return;
        }
        if (line == last) return;
        last = line;
        Console.Out.WriteLine(Prefix + line);
        Console.Out.Flush();
    }

    private static string Describe()
    {
        var height = Input.ScreenHeight;
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("screen", LoginFlowController.Instance?.mainManu?.Manager?.GetCurrentMenu()?.MenuName ?? "");
            json.WriteStartArray("controls");
            foreach (var s in SceneObject.FindAll<Selectable>())
            {
                if (!s.IsInteractable || s is not IPointerClickHandler || s.GetComponent<UiRect>() is not { } rect) continue;
                var centre = rect.ScreenRect.Center;
                if (!ReferenceEquals(UiSystem.ClickTargetAt(centre), s)) continue;
                json.WriteStartObject();
                json.WriteString("name", s.SceneObject.Name);
                json.WriteString("text", TextOf(s));
                json.WriteString("kind", s switch { Toggle => "toggle", InputField => "field", _ => "button" });
                if (s is Toggle t) json.WriteBoolean("on", t.IsOn);
                WritePoint(json, centre, height);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            var camera = CameraController.RenderCamera;
            var ball = TurnController.ballPhysics;
            if (camera is not null && TurnController.IsTakingTurn)
            {
                if (ball.Exists() && ball!.Spawned) WriteWorldPoint(json, "ball", camera, ball.Position, height);
                else if (SceneObject.FindFirst<StartPad>() is { } tee) WriteWorldPoint(json, "tee", camera, tee.Transform.Position, height);
            }
            json.WriteNumber("shots", shots);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static string TextOf(Selectable s)
    {
        if (s is InputField f) return f.DisplayText;
        foreach (var label in s.SceneObject.GetComponentsInChildren<Label>())
            if (label.IsActiveAndEnabled && label.Text.Length > 0) return label.Text;
        return "";
    }

    private static void WriteWorldPoint(Utf8JsonWriter json, string name, Camera camera, Vector3 world, int height)
    {
        var s = camera.WorldToScreenPoint(world);
        // Behind the camera there is nothing to click.
        if (s.Z <= 0) return;
        json.WriteStartObject(name);
        WritePoint(json, new Vector2(s.X, s.Y), height);
        json.WriteEndObject();
    }

    private static void WritePoint(Utf8JsonWriter json, Vector2 screen, int height)
    {
        json.WriteNumber("x", (int)MathF.Round(screen.X));
        json.WriteNumber("y", (int)MathF.Round(height - screen.Y));
    }
}
