namespace RiziVari.Runtime.Loop;

/// <summary>
/// The loop. One <see cref="Tick"/> per frame: time, pending starts, fixed physics steps, frame
/// callbacks, routines, late frame callbacks, end-of-frame destroys.
/// </summary>
public static class Engine
{
    /// <summary>At most this many physics steps run in one frame.</summary>
    public const int MaxPhysicsStepsPerFrame = 10;

    /// <summary>A longer frame (a stall) advances game time by this much only, so time and physics stay in step.</summary>
    public const double MaximumScaledFrameDelta = MaxPhysicsStepsPerFrame * Time.FixedDeltaTime;

    private static readonly CallbackList PhysicsList = new(0);
    private static readonly CallbackList FrameList = new(1);
    private static readonly CallbackList LateList = new(2);
    private static readonly List<Behaviour> PendingStarts = new();
    private static readonly List<Behaviour> Live = new();
    private static readonly List<object> DestroyQueue = new();
    private static readonly List<(SceneObject obj, double at)> DelayedDestroys = new();
    private static double accumulator;
    private static readonly Action<Behaviour> CallPhysics = b => b.InvokePhysicsStep();
    private static readonly Action<Behaviour> CallFrame = b => b.InvokeFrame();
    private static readonly Action<Behaviour> CallLate = b => b.InvokeLateFrame();

    /// <summary>Runs inside each physics step after the behaviours' physics-step callbacks (the physics engine).</summary>
    public static event Action<double>? PhysicsEngineStep;

    /// <summary>Runs at the start of each tick before anything else (input hosts use it).</summary>
    public static event Action? FrameBegin;

    /// <summary>Runs after end-of-frame destroys (drawing hosts use it).</summary>
    public static event Action? FrameEnd;

    internal static void Register(Behaviour b)
    {
        Live.Add(b);
        if (b.callbacks.PhysicsStep) PhysicsList.Add(b);
        if (b.callbacks.Frame) FrameList.Add(b);
        if (b.callbacks.LateFrame) LateList.Add(b);
    }

    internal static void Unregister(Behaviour b)
    {
        Live.Remove(b);
        PhysicsList.Remove(b);
        FrameList.Remove(b);
        LateList.Remove(b);
    }

    internal static Behaviour[] AllLiveBehaviours() => Live.ToArray();

    internal static void QueueStart(Behaviour b) => PendingStarts.Add(b);

    internal static void QueueDestroy(SceneObject obj, double delay)
    {
        if (delay > 0)
        {
            DelayedDestroys.Add((obj, Time.GameTime + delay));
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        DestroyQueue.Add(obj);
    }

    internal static void QueueDestroy(Component c) => DestroyQueue.Add(c);

    /// <summary>Advances one frame of the given real length in seconds.</summary>
    public static void Tick(double frameDelta)
    {
        if (!double.IsFinite(frameDelta) || frameDelta < 0) frameDelta = 0;
        FrameBegin?.Invoke();
        Time.UnscaledDeltaTime = frameDelta;
        Time.UnscaledTime += frameDelta;
        var scaled = Math.Min(frameDelta * Time.TimeScale, MaximumScaledFrameDelta);
        Time.FrameCount++;

        RunPendingStarts();

        accumulator += scaled;
        var steps = 0;
        var frameStartTime = Time.GameTime;
        while (accumulator >= Time.FixedDeltaTime - 1e-9 && steps < MaxPhysicsStepsPerFrame)
        {
            accumulator -= Time.FixedDeltaTime;
            steps++;
            Time.InPhysicsStep = true;
            Time.FixedTime += Time.FixedDeltaTime;
            Time.GameTime = Time.FixedTime;
            Time.DeltaTime = Time.FixedDeltaTime;
            Time.PhysicsStepCount++;
            PhysicsList.Run(CallPhysics);
            try
            {
                PhysicsEngineStep?.Invoke(Time.FixedDeltaTime);
            }
            catch (Exception e)
            {
                Log.Error($"physics step: {e}");
            }
            RoutineScheduler.ResumePhysics();
            Time.InPhysicsStep = false;
            RunPendingStarts();
        }
        Time.GameTime = frameStartTime + scaled;
        if (Time.GameTime < Time.FixedTime) Time.GameTime = Time.FixedTime;
        Time.DeltaTime = scaled;
        Time.StepFraction = Math.Clamp(accumulator / Time.FixedDeltaTime, 0, 1);

        FrameList.Run(CallFrame);
        RoutineScheduler.ResumeFrame();
        LateList.Run(CallLate);
        ProcessDestroys();
        FrameEnd?.Invoke();
        Application.QuitIfAsked();
    }

    private static void RunPendingStarts()
    {
        if (PendingStarts.Count == 0) return;
        // Starts queued by starts run in the same pass.
        for (var i = 0; i < PendingStarts.Count; i++)
        {
            var b = PendingStarts[i];
            try
            {
                b.RunStart();
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name}.Start: {e}", b);
            }
        }
        PendingStarts.Clear();
    }

    /// <summary>Runs the end-of-frame destroys now (the loop does this at the end of every tick).</summary>
    public static void ProcessDestroys()
    {
        for (var i = DelayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = DelayedDestroys[i];
            if (Time.GameTime + 1e-9 < at) continue;
            DelayedDestroys.RemoveAt(i);
            QueueDestroy(obj, 0);
        }
        for (var i = 0; i < DestroyQueue.Count; i++)
        {
            try
            {
                switch (DestroyQueue[i])
                {
                    case SceneObject o:
                        o.DestroyNow();
                        break;
                    case Component c when c.owner is not null:
                        c.owner.RemoveComponentImmediate(c);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"destroy: {e}");
            }
        }
        DestroyQueue.Clear();
    }

    /// <summary>Throws away every scene, object and callback, and resets time (for tests and restarts).</summary>
    public static void Reset()
    {
        PhysicsList.Clear();
        FrameList.Clear();
        LateList.Clear();
        PendingStarts.Clear();
        Live.Clear();
        DestroyQueue.Clear();
        DelayedDestroys.Clear();
        accumulator = 0;
        PhysicsEngineStep = null;
        FrameBegin = null;
        FrameEnd = null;
        RoutineScheduler.Reset();
        SceneManager.Reset();
        Time.Reset();
        Application.Reset();
        Input.Reset();
        ResetHooks?.Invoke();
    }

    /// <summary>Other runtime parts (physics, audio, UI) clear their statics here.</summary>
    public static event Action? ResetHooks;
}
