namespace RiziVari.Game.Online.Client;

/// <summary>
/// Backend callbacks waiting for the main thread. Worker threads add them under a lock; the main thread
/// runs them each frame in the order they arrived.
/// </summary>
public sealed class CallbackQueue
{
    private readonly object gate = new();
    private List<Action> pending = new();
    private List<Action> spare = new();
    private bool running;

    public int PendingCount
    {
        get
        {
            lock (gate) return pending.Count;
        }
    }

    public void Enqueue(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (gate) pending.Add(callback);
    }

    /// <summary>
    /// Runs every callback queued so far; ones queued while running wait for the next call. A callback that
    /// throws is logged and the rest still run. Called from inside a callback it does nothing: the batch
    /// under way already runs everything in order.
    /// </summary>
    public int RunPendingCallbacks()
    {
        List<Action> batch;
        lock (gate)
        {
            if (running || pending.Count == 0) return 0;
            running = true;
            batch = pending;
            pending = spare;
        }
        var count = batch.Count;
        foreach (var callback in batch)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Error($"Backend callback failed: {e}");
            }
        }
        batch.Clear();
        lock (gate)
        {
            spare = batch;
            running = false;
        }
        return count;
    }
}
