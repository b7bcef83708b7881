namespace RiziVari.Game.Online.Client;

/// <summary>Runs the backend's queued callbacks on the main thread, once per frame.</summary>
public sealed class BackendCallbackScheduler : Behaviour
{
    public CallbackQueue? Queue { get; set; }

    protected override void Frame() => Queue?.RunPendingCallbacks();
}
