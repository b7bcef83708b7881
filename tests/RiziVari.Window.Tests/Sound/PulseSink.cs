using System.Diagnostics;

namespace RiziVari.Window.Tests.Sound;

/// <summary>
/// A real audio device for the game: a PulseAudio server of the test's own with one null sink, whose monitor is
/// recorded as 32-bit float stereo at 44.1 kHz, sample for sample as mixed. The server listens on a socket in a
/// temporary folder and reads no user's configuration, so it meets no desktop's server or another test's, and it
/// needs no login session (on CI it runs as root).
/// </summary>
public sealed class PulseSink : IDisposable
{
    public const int Rate = 44100;
    public const int Channels = 2;
    private const string SinkName = "rizivari_test";

    private readonly string folder;
    private readonly Process daemon;
    private readonly List<Recording> recordings = new();

    private PulseSink(string folder, Process daemon)
    {
        this.folder = folder;
        this.daemon = daemon;
    }

    private string Server => "unix:" + Path.Combine(folder, "native");

    /// <summary>
    /// What the game's process needs to play into the sink. The larger buffer rides out the moments a loaded
    /// machine gives the game's sound thread no time; the test is about the samples, not their latency.
    /// </summary>
    public IReadOnlyDictionary<string, string> GameEnvironment => new Dictionary<string, string>
    {
        ["PULSE_SERVER"] = Server,
        ["PULSE_SINK"] = SinkName,
        ["PULSE_LATENCY_MSEC"] = "100",
    };

    /// <summary>Why the sink cannot be made here, or null when it can.</summary>
    public static string? ToolProblem()
    {
        foreach (var tool in new[] { "pulseaudio", "parec", "pactl" })
            if (!GameWindow.OnPath(tool)) return $"{tool} is not installed (apt-get install pulseaudio pulseaudio-utils)";
        return null;
    }

    /// <summary>Starts the server with its sink and waits until it answers.</summary>
    public static PulseSink Start()
    {
        var folder = Directory.CreateTempSubdirectory("rizivari-pulse-").FullName;
        var start = new ProcessStartInfo("pulseaudio") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     "--daemonize=no", "-n", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes",
                     "--realtime=no", "--high-priority=no", "--log-target=stderr",
                     $"--load=module-native-protocol-unix socket={Path.Combine(folder, "native")} auth-anonymous=1",
                     $"--load=module-null-sink sink_name={SinkName} format=float32le rate={Rate} channels={Channels}",
                 })
            start.ArgumentList.Add(a);
        start.Environment["HOME"] = folder;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        start.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(folder, "run");
        start.Environment["PULSE_STATE_PATH"] = Path.Combine(folder, "state");
        var daemon = Process.Start(start)!;
        var log = new List<string>();
        daemon.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (log) log.Add(e.Data);
        };
        daemon.OutputDataReceived += (_, _) => { };
        daemon.BeginErrorReadLine();
        daemon.BeginOutputReadLine();
        var sink = new PulseSink(folder, daemon);
        var deadline = DateTime.UtcNow + GameWindow.Guard;
        while (!sink.Answers())
        {
            if (daemon.HasExited || DateTime.UtcNow > deadline)
            {
                string said;
                lock (log) said = string.Join(" | ", log.TakeLast(8));
                sink.Dispose();
                throw new Xunit.Sdk.XunitException($"the PulseAudio server did not come up: {said}");
            }
            Thread.Sleep(100);
        }
        return sink;
    }

    private bool Answers()
    {
        var start = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--server", Server, "list", "short", "sinks" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(20))) p.Kill();
        p.WaitForExit();
        return p.ExitCode == 0 && output.Result.Contains(SinkName, StringComparison.Ordinal);
    }

    /// <summary>Starts recording what the sink plays.</summary>
    public Recording Record()
    {
        var start = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     "--server", Server, "--device", SinkName + ".monitor", "--format=float32le", $"--rate={Rate}",
                     $"--channels={Channels}", "--raw", "--latency-msec=20",
                 })
            start.ArgumentList.Add(a);
        var recording = new Recording(Process.Start(start)!);
        recordings.Add(recording);
        return recording;
    }

    public void Dispose()
    {
        foreach (var r in recordings) r.Dispose();
        if (!daemon.HasExited) daemon.Kill();
        daemon.WaitForExit();
        daemon.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The sink's output as it arrives: the left channel's samples (the game's sounds are centred), counted from the start.</summary>
    public sealed class Recording : IDisposable
    {
        private readonly Process parec;
        private readonly List<float> left = new();
        private readonly Thread reader;
        private bool disposed;

        internal Recording(Process parec)
        {
            this.parec = parec;
            _ = parec.StandardError.ReadToEndAsync();
            reader = new Thread(Read) { IsBackground = true, Name = "parec reader" };
            reader.Start();
        }

        /// <summary>Frames recorded so far.</summary>
        public int Frames
        {
            get
            {
                lock (left) return left.Count;
            }
        }

        /// <summary>The left channel from a frame on (to the end so far, or as many as asked for).</summary>
        public float[] Left(int from, int count = int.MaxValue)
        {
            lock (left)
            {
                from = Math.Clamp(from, 0, left.Count);
                return left.GetRange(from, Math.Min(count, left.Count - from)).ToArray();
            }
        }

        /// <summary>Waits until that many frames have arrived since the given one.</summary>
        public void WaitFor(int from, double seconds)
        {
            var deadline = DateTime.UtcNow + GameWindow.Guard;
            while (Frames < from + (int)(seconds * Rate))
            {
                if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException("the recording stopped");
                Thread.Sleep(20);
            }
        }

        private void Read()
        {
            var stream = parec.StandardOutput.BaseStream;
            var buffer = new byte[Channels * 4 * 1024];
            var kept = 0;
            while (true)
            {
                int read;
                try
                {
                    read = stream.Read(buffer, kept, buffer.Length - kept);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    return;
                }
                if (read <= 0) return;
                kept += read;
                var frames = kept / (Channels * 4);
                lock (left)
                    for (var i = 0; i < frames; i++) left.Add(BitConverter.ToSingle(buffer, i * Channels * 4));
                var rest = kept - frames * Channels * 4;
                Array.Copy(buffer, frames * Channels * 4, buffer, 0, rest);
                kept = rest;
            }
        }

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            if (!parec.HasExited) parec.Kill();
            parec.WaitForExit();
            reader.Join(TimeSpan.FromSeconds(10));
            parec.Dispose();
        }
    }
}
