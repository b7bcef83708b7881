namespace RiziVari.Runtime.Loop;

/// <summary>Frame and game time. Game time is kept in double so hundredths survive long sessions.</summary>
public static class Time
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const double FixedDeltaTime = 0.01;

    private static double timeScale = 1;

    /// <summary>Seconds of scaled game time since start (during a physics step: the step's time).</summary>
    public static double GameTime { get; internal set; }

    public static double UnscaledTime { get; internal set; }

    /// <summary>Scaled length of this frame (FixedDeltaTime inside a physics step).</summary>
    public static double DeltaTime { get; internal set; }

    public static double UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled time at the last physics step.</summary>
    public static double FixedTime { get; internal set; }

    public static int FrameCount { get; internal set; }

    /// <summary>Number of physics steps run since start.</summary>
    public static long PhysicsStepCount { get; internal set; }

    public static bool InPhysicsStep { get; internal set; }

    /// <summary>Fraction of a physics step that game time lies past the last step (for interpolation).</summary>
    public static double StepFraction { get; internal set; }

    /// <summary>0 stops game time and physics; values above 1 speed them up.</summary>
    public static double TimeScale
    {
        get => timeScale;
        set
        {
            if (!double.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
            timeScale = value;
        }
    }

    /// <summary>Seconds of game time since the active scene finished loading.</summary>
    public static double TimeSinceSceneLoad => GameTime - (SceneManager.ActiveScene?.LoadTime ?? 0);

    public static float DeltaTimeF => (float)DeltaTime;

    internal static void Reset()
    {
        timeScale = 1;
        GameTime = UnscaledTime = DeltaTime = UnscaledDeltaTime = FixedTime = StepFraction = 0;
        FrameCount = 0;
        PhysicsStepCount = 0;
        InPhysicsStep = false;
    }
}
