/*
 * Turns attachment, hierarchy changes and the Enabled switch into lifecycle callbacks. Attached
 * and HierarchyActiveChanged lead to WakeAndEnable, which runs Awake once and then TryEnable; that
 * calls OnEnable, registers with Engine and queues Start. TryDisable reverses the registration and
 * stops the routines, and Detached runs it before OnDestroy. User callbacks can destroy or disable
 * the behaviour, so the state flags are set before each call and checked again after it.
 */
using System.Collections;
using System.Reflection;

namespace RiziVari.Runtime.Objects;

/// <summary>
/// A component with lifecycle callbacks: wake, enable, start, physics step, frame, late frame,
/// disable, destroy, and the application's pause and quit signals.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool startPending;
    /// <summary>
    /// Shared by all instances of the same concrete type.
    /// </summary>
    internal readonly Callbacks callbacks;
    internal int[] loopSlots = [-1, -1, -1];
    internal List<Routine>? routines;

    protected Behaviour()
    {
        callbacks = CallbackTable.For(GetType());
    }

    /// <summary>Enabled behaviours on an active object get their callbacks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // Before attachment only the flag changes; TryEnable reads it later.
            if (destroyed || owner is null) return;
            if (value) TryEnable();
            else TryDisable();
            owner?.UiChanged();
        }
    }

    /// <summary>
    /// Already true inside OnEnable and already false inside OnDisable; false during the first
    /// Awake, so StartRoutine is refused there.
    /// </summary>
    public bool IsActiveAndEnabled => enableCalled;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void PhysicsStep()
    {
    }

    protected virtual void Frame()
    {
    }

    protected virtual void LateFrame()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    internal void InvokePhysicsStep() => PhysicsStep();

    internal void InvokeFrame() => Frame();

    internal void InvokeLateFrame() => LateFrame();

    internal void InvokePause(bool paused) => OnApplicationPause(paused);

    internal void InvokeQuit() => OnApplicationQuit();

    /// <summary>Starts a routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (!enableCalled)
        {
            // A routine on an inactive or disabled owner ends at once, as the owner cannot run it.
            r.Finish();
            Log.Warning($"Routine not started: {GetType().Name} is not active", this);
            return r;
        }
        (routines ??= new()).Add(r);
        // The list entry must exist first, as the routine runs at once and may end before this
        // call returns.
        RoutineScheduler.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        // Loops over a copy because RoutineEnded removes entries from the list.
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }

    internal void RoutineEnded(Routine r) => routines?.Remove(r);

    internal override void Attached()
    {
        // On an inactive object even Awake waits until the hierarchy becomes active.
        if (owner!.ActiveInHierarchy) WakeAndEnable();
    }

    internal override void HierarchyActiveChanged(bool active)
    {
        if (destroyed) return;
        if (active) WakeAndEnable();
        else TryDisable();
    }

    internal void WakeAndEnable()
    {
        // Awake does not depend on Enabled, so a disabled behaviour on an active object still
        // wakes.
        if (!awoken)
        {
            awoken = true;
            Awake();
            if (destroyed) return;
        }
        if (owner is null || !owner.ActiveInHierarchy) return;
        TryEnable();
    }

    private void TryEnable()
    {
        if (enableCalled || !enabled || destroyed || owner is null || !owner.ActiveInHierarchy || !awoken) return;
        // Set before OnEnable so that a nested call stops at the guard above.
        enableCalled = true;
        OnEnable();
        if (destroyed || !enableCalled) return;
        Engine.Register(this);
        // Disabling and re-enabling before Start has run leaves startPending true, so Start is not
        // queued twice.
        if (!started && !startPending)
        {
            startPending = true;
            Engine.QueueStart(this);
        }
    }

    private void TryDisable()
    {
        if (!enableCalled) return;
        // Cleared first, so OnDisable cannot start new routines or re-enter this method.
        enableCalled = false;
        Engine.Unregister(this);
        StopAllRoutines();
        OnDisable();
    }

    internal void RunStart()
    {
        // Cleared even when Start is skipped, so a behaviour disabled while queued is queued again
        // on its next enable.
        startPending = false;
        if (started || destroyed || !enableCalled) return;
        started = true;
        Start();
    }

    internal override void Detached()
    {
        TryDisable();
        // A behaviour that never woke gets no OnDestroy.
        if (awoken) OnDestroy();
    }

    internal sealed class Callbacks
    {
        public bool PhysicsStep, Frame, LateFrame, Pause, Quit;
    }

    private static class CallbackTable
    {
        private static readonly Dictionary<Type, Callbacks> Table = new();

        public static Callbacks For(Type type)
        {
            // The table is static, so the lock covers both lookup and insertion.
            lock (Table)
            {
                if (Table.TryGetValue(type, out var c)) return c;
                c = new Callbacks
                {
                    PhysicsStep = Overrides(type, nameof(PhysicsStep)),
                    Frame = Overrides(type, nameof(Frame)),
                    LateFrame = Overrides(type, nameof(LateFrame)),
                    Pause = Overrides(type, nameof(OnApplicationPause)),
                    Quit = Overrides(type, nameof(OnApplicationQuit)),
                };
                Table[type] = c;
                return c;
            }
        }

        private static bool Overrides(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            // The base definition must come from Behaviour, so a subclass method that merely hides
            // Frame with "new" does not count as an override.
            return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
        }
    }
}
