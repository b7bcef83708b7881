using System.Numerics;
using System.Text;
using System.Text.Json;
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Testing;

/// <summary>
/// Test seam for the tests that drive the game's window from outside: whenever what can be clicked changes, one
/// line on standard output, <see cref="Prefix"/> and a JSON object: the screen shown, every control a tap at its
/// centre would reach (object name, text, kind, whether a toggle is on, the centre in window pixels from the
/// top-left corner), the texts on show, the tee while the ball waits to be placed, the ball once placed and the
/// cup, and the strokes played since launch (replayed ones too). With a folder of recorded putts, a ball at rest
/// also gets the drag that plays the hole's next recorded putt: the press and release points, in whole pixels
/// as a pointer gives them, worked out with the stroke input itself. Read at the start of a frame, from the
/// layout the frame's pointer is tested against.
/// </summary>
public static class UiReport
{
    public const string Prefix = "UI ";

    /// <summary>How far from the ball's pixel the press may go, looking for the drag closest to the putt.</summary>
    private const int PressSearch = 4;

    private static string last = "";
    private static int shots;
    private static bool installed;
    private static string? puttsFolder;
    private static readonly Dictionary<string, List<Vector3>> putts = new(StringComparer.Ordinal);

    /// <summary>Starts the report; a seed pins every course drawn, so recorded putts meet the holes they were made for.</summary>
    public static void Install(string? recordedPutts = null, int? courseSeed = null)
    {
        if (installed) return;
        installed = true;
        puttsFolder = recordedPutts;
        if (courseSeed is { } seed) CourseManager.fixedSeed = seed;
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
            json.WriteStartArray("texts");
            foreach (var text in TextsOnShow()) json.WriteStringValue(text);
            json.WriteEndArray();
            var camera = CameraController.RenderCamera;
            var ball = TurnController.ballPhysics;
            if (camera is not null && TurnController.IsTakingTurn)
            {
                if (ball.Exists() && ball!.Spawned)
                {
                    WriteWorldPoint(json, "ball", camera, ball.Position, height);
                    // A ball in the cup is at rest too, but the hole is over: no putt, and the screens change soon.
                    if (ball.InHole) json.WriteBoolean("sunk", true);
                }
                else if (SceneObject.FindFirst<StartPad>() is { } tee) WriteWorldPoint(json, "tee", camera, tee.Transform.Position, height);
                if (SceneObject.FindFirst<Hole>() is { } cup) WriteWorldPoint(json, "cup", camera, cup.Transform.Position, height);
                if (ball.Exists() && ball!.AtRest && RecordedDrag(ball) is { } drag)
                {
                    json.WriteStartObject("putt");
                    json.WriteNumber("fx", (int)drag.From.X);
                    json.WriteNumber("fy", height - (int)drag.From.Y);
                    json.WriteNumber("tx", (int)drag.To.X);
                    json.WriteNumber("ty", height - (int)drag.To.Y);
                    json.WriteEndObject();
                }
            }
            json.WriteNumber("shots", shots);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Texts of labels on screen that no control carries (a control's text is in its entry).</summary>
    private static IEnumerable<string> TextsOnShow()
    {
        var width = Input.ScreenWidth;
        var height = Input.ScreenHeight;
        foreach (var label in SceneObject.FindAll<Label>())
        {
            if (label.Text.Length == 0 || !label.IsActiveAndEnabled || label.GetComponentInParent<Selectable>() is not null) continue;
            if (label.GetComponent<UiRect>() is not { } rect) continue;
            var r = rect.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0 || r.X + r.Width < 0 || r.Y + r.Height < 0 || r.X > width || r.Y > height) continue;
            yield return label.Text;
        }
    }

    /// <summary>
    /// The press and release pixels (y up, as the pointer reads) whose drag the stroke input turns into the hole's
    /// next recorded putt, or none. Whole pixels cannot give the putt exactly: of the presses near the chosen one, the
    /// one whose nearest release gives the stroke closest to the recorded one is taken.
    /// </summary>
    private static (Vector2 From, Vector2 To)? RecordedDrag(BallPhysics ball)
    {
        if (puttsFolder is null || SceneObject.FindFirst<TurnController>() is not { } input || CameraController.RenderCamera is not { } camera) return null;
        var hole = TurnController.CurrentHoleId;
        if (!putts.TryGetValue(hole, out var list))
        {
            var path = Path.Combine(puttsFolder, hole + ".json");
            putts[hole] = list = File.Exists(path) ? ScriptedGolfer.ReadPutts(path) : [];
        }
        var taken = ball.Keyframes.Count(k => k.KeyframeType == KeyframeType.Putt);
        if (taken >= list.Count) return null;
        var putt = list[taken];
        var up = ball.up;
        var sensitivity = input.GetInputSensitivity();
        var power = input.GetClub()?.power ?? 0f;
        if (putt.Length() <= 0 || sensitivity <= 0 || power <= 0) return null;
        // The stroke input backwards: a putt of speed s comes from a drag against it of s + dead zone - least
        // stroke, as a share of the club's power, of the full stroke's pixels.
        var pixels = (putt.Length() + input.deadZone - input.minStrokePower) / power * TurnController.FullStrokeDrag(camera.PixelHeight);
        var back = -Vector3.Normalize(putt);
        var ballPoint = ball.Position;
        // The drag may start anywhere: from a press, the release lies the drag's pixels along the putt's way back.
        Vector2? ReleaseFrom(Vector2 from)
        {
            var a = MathHelper.LinePlaneIntersection(camera.ScreenPointToRay(from), ballPoint, up);
            if (!float.IsFinite(a.X) || !float.IsFinite(a.Y) || !float.IsFinite(a.Z)) return null;
            var s = camera.WorldToScreenPoint(a + back);
            if (s.Z <= 0) return null;
            var along = new Vector2(s.X - from.X, s.Y - from.Y);
            return along.LengthSquared() < 1e-6f ? null : from + Vector2.Normalize(along) * pixels;
        }
        var centre = camera.WorldToScreenPoint(ballPoint);
        if (centre.Z <= 0) return null;
        // Pressed at the ball, unless the release would leave the course's part of the window (the pointer
        // stops at the window's edge, and the bars hold buttons): then pressed as far the other way.
        var press = new Vector2(MathF.Round(centre.X), MathF.Round(centre.Y));
        var (w, h) = (camera.PixelWidth, camera.PixelHeight);
        var (left, right, bottom, top) = (w * 0.08f, w * 0.92f, h * 0.15f, h * 0.8f);
        for (var i = 0; i < 3; i++)
        {
            if (ReleaseFrom(press) is not { } end) return null;
            var over = new Vector2(end.X < left ? end.X - left : end.X > right ? end.X - right : 0,
                end.Y < bottom ? end.Y - bottom : end.Y > top ? end.Y - top : 0);
            if (over == Vector2.Zero) break;
            press = new Vector2(MathF.Round(press.X - over.X), MathF.Round(press.Y - over.Y));
        }
        (Vector2 From, Vector2 To)? best = null;
        var bestError = float.MaxValue;
        for (var dx = -PressSearch; dx <= PressSearch; dx++)
            for (var dy = -PressSearch; dy <= PressSearch; dy++)
            {
                var from = new Vector2(press.X + dx, press.Y + dy);
                if (ReleaseFrom(from) is not { } end) continue;
                var to = new Vector2(MathF.Round(end.X), MathF.Round(end.Y));
                var drag = input.GetWorldStrokeVector(new Vector3(from, 0), new Vector3(to, 0), up);
                var stroke = input.GetStrokeVector(input.ClampInputVectorToMaxStrokePower(drag, sensitivity), up, sensitivity);
                var error = Vector3.Distance(stroke, putt);
                if (error < bestError)
                {
                    bestError = error;
                    best = (from, to);
                }
            }
        return best;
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
