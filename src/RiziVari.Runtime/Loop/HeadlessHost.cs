namespace RiziVari.Runtime.Loop;

/// <summary>
/// Runs the loop without a window at a fixed frame length, feeding scripted input through the
/// same model the window uses.
/// </summary>
public sealed class HeadlessHost
{
    private readonly InputFrame frame = new();

    public HeadlessHost(double frameDelta = 1.0 / 60.0)
    {
        FrameDelta = frameDelta;
    }

    public double FrameDelta { get; set; }

    /// <summary>The input the next frames will see; change it between calls.</summary>
    public InputFrame Input => frame;

    /// <summary>Runs N frames; stops early when the app asked to quit. Returns the frames run.</summary>
    public int Run(int frames, Action<int, InputFrame>? script = null)
    {
        for (var i = 0; i < frames; i++)
        {
            if (Application.QuitRequested) return i;
            script?.Invoke(i, frame);
            RiziVari.Runtime.Inputs.Input.Feed(frame);
            // What happened within the frame is not held over to the next.
            frame.Wheel = 0;
            frame.TypedText = "";
            Array.Clear(frame.ButtonPresses);
            frame.KeysPressed.Clear();
            Engine.Tick(FrameDelta);
        }
        return frames;
    }

    /// <summary>Runs frames until the condition holds or the limit is reached; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Run(1);
        }
        return condition();
    }
}
