using System.Collections;

namespace RiziVari.Runtime.Routines;

/// <summary>
/// A C# iterator run by the loop on behalf of its owner. Yield null for the next frame, a
/// <see cref="Wait"/>, another <see cref="Routine"/> or a nested iterator (run to its end first).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    internal Wait? wait;
    internal Routine? waitingOn;
    internal int resumeAfterFrame;
    internal long resumeAfterStep;
    internal bool inPhysicsQueue;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>Runs the iterator until it waits or ends.</summary>
    internal void Step()
    {
        wait = null;
        waitingOn = null;
        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"routine of {Owner.GetType().Name}: {e}", Owner);
                Finish();
                return;
            }
            if (IsDone) return; // stopped from inside
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    resumeAfterFrame = Time.FrameCount;
                    inPhysicsQueue = false;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Routine other:
                    if (other.IsDone) continue;
                    waitingOn = other;
                    resumeAfterFrame = Time.FrameCount;
                    inPhysicsQueue = false;
                    return;
                case Wait w:
                    wait = w;
                    w.Begin();
                    inPhysicsQueue = w.ResumesInPhysicsStep;
                    resumeAfterFrame = Time.FrameCount;
                    resumeAfterStep = Time.PhysicsStepCount;
                    return;
                default:
                    // Unknown values wait one frame.
                    resumeAfterFrame = Time.FrameCount;
                    inPhysicsQueue = false;
                    return;
            }
        }
        Finish();
    }

    internal bool ReadyInFrame()
    {
        if (IsDone || inPhysicsQueue) return false;
        if (Time.FrameCount <= resumeAfterFrame) return false;
        if (waitingOn is not null) return waitingOn.IsDone;
        return wait is null || wait.IsDone();
    }

    internal bool ReadyInPhysicsStep() =>
        !IsDone && inPhysicsQueue && Time.PhysicsStepCount > resumeAfterStep;

    public void Stop()
    {
        if (IsDone) return;
        Finish();
    }

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        Owner.RoutineEnded(this);
    }
}
