namespace RiziVari.Runtime.Audio;

/// <summary>
/// Advances every source at the end of each frame and hands the live voices to the audio output.
/// Without an output (headless, or no device) the model runs the same and nothing is heard.
/// </summary>
public static class AudioSystem
{
    private static readonly List<AudioSource> Sources = new();
    private static readonly List<AudioVoice> LiveVoices = new();
    private static bool hooked;

    static AudioSystem()
    {
        Engine.ResetHooks += Reset;
    }

    /// <summary>The output; null is silence.</summary>
    public static IAudioBackend? Backend { get; set; }

    /// <summary>The game's mixer (created with the default groups and parameters).</summary>
    public static AudioMixer Mixer { get; private set; } = AudioMixer.CreateDefault();

    /// <summary>The voices as of the last update.</summary>
    public static IReadOnlyList<AudioVoice> Voices => LiveVoices;

    internal static void Track(AudioSource s)
    {
        if (!hooked)
        {
            hooked = true;
            Engine.FrameEnd += Update;
        }
        if (!Sources.Contains(s)) Sources.Add(s);
    }

    internal static void Untrack(AudioSource s) => Sources.Remove(s);

    /// <summary>Advances playback by the frame's real time and updates the output (the loop calls this each frame).</summary>
    public static void Update() => Update(Time.UnscaledDeltaTime);

    public static void Update(double dt)
    {
        LiveVoices.Clear();
        for (var i = Sources.Count - 1; i >= 0; i--)
        {
            var s = Sources[i];
            if (!s.IsAlive)
            {
                Sources.RemoveAt(i);
                continue;
            }
            s.Advance(dt);
            if (s.MainVoice is { } v) LiveVoices.Add(v);
            LiveVoices.AddRange(s.oneShots);
        }
        try
        {
            Backend?.Update(LiveVoices);
        }
        catch (Exception e)
        {
            // Sound must never take the game down: go silent instead.
            Log.Error($"audio output failed, continuing silent: {e.Message}");
            var failed = Backend;
            Backend = null;
            try
            {
                failed?.Shutdown();
            }
            catch (Exception)
            {
                // Already failing: silence is all that is left to ask for.
            }
        }
    }

    private static void Reset()
    {
        Sources.Clear();
        LiveVoices.Clear();
        hooked = false;
        Mixer = AudioMixer.CreateDefault();
        Backend?.Update(LiveVoices);
    }
}
