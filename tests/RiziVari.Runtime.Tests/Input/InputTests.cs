/*
 * Drives the engine through a headless host with scripted input and checks what components read
 * from the input model, and that quitting ends the run.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.Input;

public class InputTests : RuntimeTest
{
    private sealed class Watcher : Behaviour
    {
        public readonly List<string> seen = new();

        protected override void Frame()
        {
            if (RiziVari.Runtime.Inputs.Input.GetMouseButtonDown(0)) seen.Add("down");
            if (RiziVari.Runtime.Inputs.Input.GetMouseButtonUp(0)) seen.Add("up");
            if (RiziVari.Runtime.Inputs.Input.TouchCount > 0) seen.Add(RiziVari.Runtime.Inputs.Input.GetTouch(0).Phase.ToString());
            if (RiziVari.Runtime.Inputs.Input.BackPressed) seen.Add("back");
        }
    }

    [Fact]
    public void Scripted_input_reaches_components_through_the_model_as_touches_and_edges()
    {
        var w = new SceneObject("w").AddComponent<Watcher>();
        var host = new HeadlessHost();
        host.Run(5, (frame, input) =>
        {
            input.ButtonsHeld[0] = frame is 1 or 2 or 3;
            input.PointerPosition = new Vector2(100 + (frame == 3 ? 10 : 0), 200);
            // The input state carries over between frames, so keys are cleared before the current
            // frame's are added.
            input.KeysHeld.Clear();
            if (frame == 4) input.KeysHeld.Add(Key.Back);
        });
        // Frame 0 is idle and adds nothing. Frame 1 presses, 2 holds still, 3 moves by 10, and 4
        // releases while Back is pressed.
        Assert.Equal(new[] { "down", "Began", "Stationary", "Moved", "up", "Ended", "back" }, w.seen);
    }

    [Fact]
    public void The_host_stops_when_the_app_quits()
    {
        var host = new HeadlessHost();
        var ran = host.Run(10, (frame, _) => { if (frame == 3) Application.Quit(); });
        // Frames count from 0, and the one that quits is included: 0 to 3 makes 4.
        Assert.Equal(4, ran);
    }
}
