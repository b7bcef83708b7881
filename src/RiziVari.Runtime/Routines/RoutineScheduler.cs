/*
 * Keeps running routines in one list, steps each once as it starts, and then resumes those that
 * are ready from separate frame and physics passes, in starting order.
 */
namespace RiziVari.Runtime.Routines;

internal static class RoutineScheduler
{
    private static readonly List<Routine> Active = new();

    public static void Start(Routine r)
    {
        Active.Add(r);
        r.Step();
    }

    public static void ResumeFrame()
    {
        var n = Active.Count; // routines started now wait for the next frame
        for (var i = 0; i < n; i++)
        {
            var r = Active[i];
            if (r.ReadyInFrame()) r.Step();
        }
        // Finished routines leave only after the loop, because removing them during it would shift
        // the indices.
        Active.RemoveAll(r => r.IsDone);
    }

    public static void ResumePhysics()
    {
        var n = Active.Count;
        for (var i = 0; i < n; i++)
        {
            var r = Active[i];
            if (r.ReadyInPhysicsStep()) r.Step();
        }
        Active.RemoveAll(r => r.IsDone);
    }

    public static int Count => Active.Count;

    public static void Reset() => Active.Clear();
}
