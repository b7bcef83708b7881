using System.Net.Sockets;

namespace RiziVari.Game.Platform;

/// <summary>
/// Whether the backend can be reached. The embedded backend always answers; a remote one is probed with a
/// short connection attempt whose answer is kept for a few seconds. Only the first probe waits: later ones
/// run beside the game, which goes on with the last answer meanwhile. The developer switch forces offline.
/// </summary>
public static class Reachability
{
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromMilliseconds(800);
    public static readonly TimeSpan ProbeLifetime = TimeSpan.FromSeconds(5);

    private static readonly object gate = new();
    private static (string Host, int Port)? remote;
    private static bool lastAnswer = true;
    private static DateTime lastProbe = DateTime.MinValue;
    private static bool probing;
    private static bool answered;

    static Reachability() => Engine.ResetHooks += Reset;

    /// <summary>Developer switch: the device reports no network at all.</summary>
    public static bool ForceOffline { get; set; }

    /// <summary>Replaces the probe, for scripted runs and tests; none restores the real one.</summary>
    public static Func<bool>? Override { get; set; }

    /// <summary>Probe this host and port instead of assuming the embedded backend.</summary>
    public static void UseRemote(Uri address)
    {
        lock (gate)
        {
            remote = (address.Host, address.IsDefaultPort ? (address.Scheme == "https" ? 443 : 80) : address.Port);
            lastProbe = DateTime.MinValue;
            answered = false;
        }
    }

    /// <summary>True when some network reaches the backend.</summary>
    public static bool IsReachable()
    {
        if (ForceOffline) return false;
        if (Override is { } probe) return probe();
        (string Host, int Port) target;
        lock (gate)
        {
            if (remote is null) return true;
            var now = DateTime.UtcNow;
            if (probing || now - lastProbe < ProbeLifetime) return lastAnswer;
            lastProbe = now;
            target = remote.Value;
            if (answered)
            {
                probing = true;
                Task.Run(() =>
                {
                    var reachable = Probe(target.Host, target.Port);
                    lock (gate)
                    {
                        lastAnswer = reachable;
                        probing = false;
                    }
                });
                return lastAnswer;
            }
        }
        var first = Probe(target.Host, target.Port);
        lock (gate)
        {
            lastAnswer = first;
            answered = true;
            return first;
        }
    }

    private static bool Probe(string host, int port)
    {
        try
        {
            using var socket = new TcpClient();
            return socket.ConnectAsync(host, port).Wait(ProbeTimeout) && socket.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ObjectDisposedException)
        {
            return false;
        }
    }

    private static void Reset()
    {
        ForceOffline = false;
        Override = null;
        lock (gate)
        {
            remote = null;
            lastAnswer = true;
            lastProbe = DateTime.MinValue;
            answered = false;
        }
    }
}
