namespace RiziVari.Runtime.Routines;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class Wait
{
    /// <summary>Called each frame (or physics step for physics waits); true when the routine may go on.</summary>
    internal abstract bool IsDone();

    internal virtual void Begin()
    {
    }

    internal virtual bool ResumesInPhysicsStep => false;
}

/// <summary>Waits the given seconds of scaled game time; never ends while time is stopped.</summary>
public sealed class WaitSeconds : Wait
{
    private readonly double seconds;
    private double until;

    public WaitSeconds(double seconds) => this.seconds = seconds;

    internal override void Begin() => until = Time.GameTime + seconds;

    internal override bool IsDone() => Time.GameTime + 1e-9 >= until;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds : Wait
{
    private readonly double seconds;
    private double until;

    public WaitRealSeconds(double seconds) => this.seconds = seconds;

    internal override void Begin() => until = Time.UnscaledTime + seconds;

    internal override bool IsDone() => Time.UnscaledTime + 1e-9 >= until;
}

/// <summary>Resumes inside the next physics step, after the physics engine ran.</summary>
public sealed class WaitPhysicsStep : Wait
{
    public static readonly WaitPhysicsStep Instance = new();

    internal override bool ResumesInPhysicsStep => true;

    internal override bool IsDone() => true;
}

public sealed class WaitUntil : Wait
{
    private readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition;

    internal override bool IsDone() => condition();
}

public sealed class WaitWhile : Wait
{
    private readonly Func<bool> condition;

    public WaitWhile(Func<bool> condition) => this.condition = condition;

    internal override bool IsDone() => !condition();
}
