namespace RiziVari.Runtime.Storage;

/// <summary>
/// Whole-file writes (<see cref="DataFile.WriteAllText(string, string)"/>) done off the loop's thread, for files
/// written often during play, so the flush to disk never holds up a frame. Writes happen one at a time in the
/// order handed over; a newer text for a path replaces one still waiting. Whoever writes or reads the same
/// files directly calls <see cref="WaitForPending"/> first, and the process does before it ends.
/// </summary>
public static class BackgroundWrites
{
    private static readonly object Gate = new();
    private static readonly List<(string Path, string Text)> Waiting = new();
    private static readonly List<string> Failures = new();
    private static bool running;
    private static Task worker = Task.CompletedTask;

    static BackgroundWrites() => Engine.ResetHooks += () =>
    {
        WaitForPending();
        lock (Gate) Failures.Clear();
    };

    /// <summary>Hands the text over to be written as the whole file at the path.</summary>
    public static void Write(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(text);
        lock (Gate)
        {
            var i = Waiting.FindIndex(w => w.Path == path);
            if (i >= 0) Waiting[i] = (path, text);
            else Waiting.Add((path, text));
            if (running) return;
            running = true;
            worker = Task.Run(Drain);
        }
    }

    /// <summary>True while something handed over is not yet on disk.</summary>
    public static bool Pending
    {
        get
        {
            lock (Gate) return running;
        }
    }

    /// <summary>Returns once everything handed over so far is written (or has failed).</summary>
    public static void WaitForPending()
    {
        while (true)
        {
            Task current;
            lock (Gate)
            {
                if (!running) return;
                current = worker;
            }
            current.Wait();
        }
    }

    /// <summary>The writes that failed since the last call, one line each (file name and reason); read on the loop's thread to report them.</summary>
    public static List<string> TakeFailures()
    {
        lock (Gate)
        {
            var taken = new List<string>(Failures);
            Failures.Clear();
            return taken;
        }
    }

    private static void Drain()
    {
        while (true)
        {
            (string Path, string Text) next;
            lock (Gate)
            {
                if (Waiting.Count == 0)
                {
                    running = false;
                    return;
                }
                next = Waiting[0];
                Waiting.RemoveAt(0);
            }
            try
            {
                DataFile.WriteAllText(next.Path, next.Text);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the worker goes on with the next file and the loop hears of it.
                lock (Gate) Failures.Add(System.IO.Path.GetFileName(next.Path) + ": " + e.Message);
            }
        }
    }
}
