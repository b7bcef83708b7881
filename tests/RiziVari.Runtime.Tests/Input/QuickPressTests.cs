using System.Numerics;
using RiziVari.Runtime.Desktop;

namespace RiziVari.Runtime.Tests.Input;

/// <summary>
/// Presses shorter than a frame: every reader of the input model sees each press and each release on an update
/// of its own, and the desktop's X11 pacing hands raylib at most one change of a button per frame.
/// </summary>
public class QuickPressTests : RuntimeTest
{
    private sealed class Watcher : Behaviour
    {
        public readonly List<string> seen = new();

        protected override void Frame()
        {
            var step = new List<string>();
            if (RiziVari.Runtime.Inputs.Input.GetMouseButtonDown(0)) step.Add("down");
            if (RiziVari.Runtime.Inputs.Input.GetMouseButtonUp(0)) step.Add("up");
            if (RiziVari.Runtime.Inputs.Input.BackPressed) step.Add("back");
            if (RiziVari.Runtime.Inputs.Input.GetKeyDown(Key.Enter)) step.Add("enter");
            seen.Add(step.Count == 0 ? "-" : string.Join("+", step));
        }
    }

    /// <summary>
    /// Frames as "held/presses" per frame (state at the frame's end and presses within it); what the model
    /// shows on each update, "-" for nothing.
    /// </summary>
    [Theory]
    [InlineData("0/1 0/0 0/0", "down up -")]                    // a click within one frame
    [InlineData("0/2 0/0 0/0 0/0 0/0", "down up down up -")]    // a double click within one frame
    [InlineData("0/1 1/1 1/0 0/0", "down up down up")]          // a click, then a press held in the next frame
    [InlineData("1/1 1/1 1/0 0/0", "down up down up")]          // let go and pressed again within one frame
    [InlineData("1/1 0/1 0/0 0/0", "down up down up")]          // let go, pressed and let go within one frame
    [InlineData("1/0 1/0 0/0 0/0", "down - up -")]              // a host that counts no presses: as before
    [InlineData("1/1 1/0 0/0", "down - up")]
    [InlineData("0/1 0/0 1/1 0/0", "down up down up")]
    public void Each_press_and_release_reaches_the_readers_on_an_update_of_its_own(string frames, string expected)
    {
        var w = new SceneObject("w").AddComponent<Watcher>();
        var script = frames.Split(' ').Select(f => (held: f[0] == '1', presses: f[2] - '0')).ToArray();
        new HeadlessHost().Run(script.Length, (i, input) =>
        {
            input.ButtonsHeld[0] = script[i].held;
            input.ButtonPresses[0] = script[i].presses;
        });
        Assert.Equal(expected, string.Join(" ", w.seen));
    }

    [Fact]
    public void Keys_pressed_and_let_go_within_a_frame_go_down_once_each()
    {
        var w = new SceneObject("w").AddComponent<Watcher>();
        new HeadlessHost().Run(4, (i, input) =>
        {
            if (i == 0) input.KeysPressed.AddRange([Key.Back, Key.Enter, Key.Enter]);
        });
        // A second press of the same key comes on the next update.
        Assert.Equal("back+enter enter - -", string.Join(" ", w.seen));
    }

    /// <summary>
    /// Events as they arrive, frames apart by "|": a press "P" or release "R" of a button (1 left, 2 middle, 3
    /// right; 4 the wheel), a move "M", a key pressed that types "K", edits "E" or with Ctrl held "C", a key let go "U"; what the pacing lets through
    /// in each frame.
    /// </summary>
    [Theory]
    [InlineData("P1 R1", "P1|R1")]
    [InlineData("M P1 R1 M", "M P1|R1|M")]                                 // the move after the held release waits with it, and after it
    [InlineData("M P1 M M R1", "M P1|M M R1")]                             // a drag within a frame: pressed where it starts, let go where it ends
    [InlineData("P1 M R1 M U1", "P1|M R1|M U1")]
    [InlineData("P1 R1 P1 R1", "P1|R1|P1|R1")]
    [InlineData("P1 P3 R3 R1", "P1 P3|R3 R1")]                             // a change of each button per frame
    [InlineData("P1 R1 P3", "P1|R1 P3")]                                   // order kept across buttons
    [InlineData("P1 | R1 | P1 R1 |", "P1|R1|P1|R1")]
    [InlineData("P1 R1 | M", "P1|R1|M")]                                   // held events come before the new ones
    [InlineData("M M P2 M R2", "M M P2|M R2")]
    [InlineData("P1 U1 P4 M", "P1 U1 P4|M")]                               // a key let go or the wheel is no move
    [InlineData("P1 R1 K1 U1 K2 U2", "P1|R1 K1 U1 K2 U2")]                 // keys typed after a click that waits come after it
    [InlineData("R1 P1 R1 K1 U1", "R1|P1|R1 K1 U1")]                      // a click right after a release, then typing: the keys not before the press
    [InlineData("K1 U1 K2 C3 U3 U2 K4 U4", "K1 U1 K2|C3 U3 U2|K4 U4")]    // a Ctrl chord in a frame of its own
    [InlineData("E1 U1 K2 U2 K3 E4 K5", "E1 U1|K2 U2 K3|E4|K5")]          // Backspace before or after the letters it deletes
    [InlineData("K1 K2 K3 K4 K5 K6 K7 K8 K9 Ka Kb Kc Kd Ke", "K1 K2 K3 K4 K5 K6 K7 K8 K9 Ka Kb Kc|Kd Ke")]
    public void The_pacing_lets_through_what_a_frame_can_take_in_order(string arriving, string expected)
    {
        var pacer = new InputEventPacer<string>();
        var frames = new List<string>();
        var passing = new List<string>();
        var input = arriving.Split('|');
        for (var i = 0; i < input.Length || pacer.HeldCount > 0; i++)
        {
            passing.Clear();
            if (i > 0) pacer.NextFrame(passing);
            if (i < input.Length)
                foreach (var e in input[i].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    if (pacer.Offer(e, Kind(e))) passing.Add(e);
            frames.Add(string.Join(" ", passing));
        }
        Assert.Equal(expected, string.Join("|", frames.Where(f => f.Length > 0)));
    }

    private static PacedEvent Kind(string e) => e[0] switch
    {
        'P' or 'R' when e[1] <= '3' => PacedEvent.Button1 + (e[1] - '1'),
        'M' => PacedEvent.Move,
        'K' => PacedEvent.Key,
        'E' => PacedEvent.EditKey,
        'C' => PacedEvent.ControlKey,
        _ => PacedEvent.Other,
    };

    [Theory]
    [InlineData(100, 200, 100, 760)]
    [InlineData(-30, 200, 0, 760)]     // left of the window
    [InlineData(700, 200, 540, 760)]   // right of it
    [InlineData(100, -50, 100, 960)]   // above
    [InlineData(100, 1200, 100, 0)]    // below
    [InlineData(-5, 2000, 0, 0)]
    public void A_pointer_outside_the_window_is_held_on_its_edge(float x, float y, float expectedX, float expectedY)
    {
        Assert.Equal(new Vector2(expectedX, expectedY), DesktopInput.PointerInWindow(new Vector2(x, y), 540, 960));
    }
}
