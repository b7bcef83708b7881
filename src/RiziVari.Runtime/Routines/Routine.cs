using System.Collections;

namespace RiziVari.Runtime.Routines;

/// <summary>
/// A C# iterator run by the loop on behalf of its owner. Yield null for the next frame, a
/// <see cref="Wait"/>, another <see cref="Routine"/> or a nested iterator (run to its end first).
/// A routine that is stopped (or whose owner goes) runs the finally blocks of its iterators, so what it set
/// up for the time it runs is undone however it ends.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    internal Wait? wait;
    internal Routine? waitingOn;
    internal int resumeAfterFrame;
    internal long resumeAfterStep;
    internal bool inPhysicsQueue;
    private bool stepping;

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
            stepping = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                stepping = false;
                Log.Error($"routine of {Owner.GetType().Name}: {e}", Owner);
                Finish();
                return;
            }
            stepping = false;
            if (IsDone)
            {
                // Stopped from inside: its finally blocks run now that its step is over, not in the middle of it.
                Unwind();
                return;
            }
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
        if (!stepping) Unwind();
        Owner.RoutineEnded(this);
    }

    /// <summary>Disposes the iterators still on the stack, innermost first, which runs their finally blocks.</summary>
    private void Unwind()
    {
        while (stack.Count > 0)
        {
            if (stack.Pop() is not IDisposable iterator) continue;
            try
            {
                iterator.Dispose();
            }
            catch (Exception e)
            {
                Log.Error($"routine of {Owner.GetType().Name} while stopping: {e}", Owner);
            }
        }
    }
}
