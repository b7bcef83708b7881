using System.Collections.Concurrent;
using System.Diagnostics;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Testing;

namespace RiziVari.Game.Tests.Games;

/// <summary>One running copy of the game's executable and the autoplay lines it has written.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<string> incoming = new();
    private readonly ConcurrentQueue<string> errors = new();

    public GameProcess(string name, string folder, IEnumerable<string> args)
    {
        Name = name;
        Folder = folder;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RiziVari.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) incoming.CompleteAdding();
            else if (e.Data.StartsWith(MatchAutoplay.Prefix, StringComparison.Ordinal)) incoming.Add(e.Data[MatchAutoplay.Prefix.Length..]);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) errors.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Name { get; }

    public string Folder { get; }

    public List<string> Lines { get; } = new();

    /// <summary>The rest of the first line written from now on that starts with the word; null when the game ended first.</summary>
    public string? WaitFor(string word, DateTime deadline)
    {
        while (DateTime.UtcNow < deadline)
        {
            if (!incoming.TryTake(out var line, TimeSpan.FromMilliseconds(200)))
            {
                if (incoming.IsCompleted) return null;
                continue;
            }
            Lines.Add(line);
            if (line.StartsWith(word + " ", StringComparison.Ordinal)) return line[(word.Length + 1)..];
        }
        return null;
    }

    /// <summary>Reads to the end; false when the game did not end by the deadline.</summary>
    public bool WaitForExit(DateTime deadline)
    {
        while (WaitFor("\u0001", deadline) is not null)
        {
        }
        var left = deadline - DateTime.UtcNow;
        if (left < TimeSpan.Zero || !process.WaitForExit(left)) return false;
        process.WaitForExit();
        return true;
    }

    public int ExitCode => process.ExitCode;

    /// <summary>Sends a signal as the system does: "KILL" ends the process at once; "TERM" and "INT" ask it to end.</summary>
    public void Signal(string signal)
    {
        if (signal == "KILL")
        {
            process.Kill();
            return;
        }
        using var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    public IEnumerable<string> Said(string word) =>
        Lines.Where(l => l.StartsWith(word + " ", StringComparison.Ordinal)).Select(l => l[(word.Length + 1)..]);

    public string Describe() => $"{Name}: {string.Join(" | ", Lines.TakeLast(12))} / stderr: {string.Join(" | ", errors.TakeLast(6))}";

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }

    /// <summary>A data folder of a player who has done the tutorial, so the game goes from the first-launch questions to the main menu.</summary>
    public static void PastTheTutorial(string folder)
    {
        Directory.CreateDirectory(folder);
        var preferences = new PreferenceStore(Path.Combine(folder, Preferences.FileName));
        foreach (var key in new[] { PreferenceKeys.TUTORIAL_COMPLETE, PreferenceKeys.ONBOARDING_PROMPT_NOTIFICATIONS, PreferenceKeys.ONBOARDING_PROMPT_PROFILE,
                     PreferenceKeys.ONBOARDING_PROMPT_SECURE_ACCOUNT, PreferenceKeys.ONBOARDING_PROMPT_CHALLENGE_FRIEND })
            preferences.SetInt(key, 1);
        preferences.Save();
    }
}
