using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.RegularExpressions;

namespace RiziVari.Backend.Tests.Host;

/// <summary>The host as a process of its own on a given database, as another server beside the test's services.</summary>
public sealed partial class HostProcess : IDisposable
{
    /// <summary>A guard against a hang, far beyond a start's second or two, for a loaded machine.</summary>
    private static readonly TimeSpan StartGuard = TimeSpan.FromSeconds(60);

    private readonly Process process;

    public HostProcess(TestStorage storage)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in storage.HostEnvironment) start.Environment[name] = value;
        // Port 0, and the port the host says it took: a port probed free beforehand may be taken by then by a test beside this one.
        foreach (var arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "RiziVari.Backend.Host.dll"), "--urls", "http://127.0.0.1:0",
                     "--Backend:Pbkdf2Iterations=10", "--Backend:MatchOfTheDayTypeKey=",
                     "--Backend:RateLimit:PermitsPerSecond=1000000", "--Backend:RateLimit:Burst=1000000", "--Logging:LogLevel:Default=Warning",
                     "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information",
                 })
            start.ArgumentList.Add(arg);
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && ListeningOn().Match(line) is { Success: true } m) listening.TrySetResult(new Uri(m.Groups[1].Value));
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow + StartGuard;
        while (!listening.Task.Wait(100))
        {
            if (process.HasExited) throw new InvalidOperationException($"The host ended at start with {process.ExitCode}.");
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The host did not start listening.");
        }
        Address = listening.Task.Result;
        Http = new HttpClient { BaseAddress = Address };
        while (true)
        {
            if (process.HasExited) throw new InvalidOperationException($"The host ended at start with {process.ExitCode}.");
            try
            {
                using var health = Http.GetAsync("/health").GetAwaiter().GetResult();
                if (health.StatusCode == HttpStatusCode.OK) break;
            }
            catch (HttpRequestException)
            {
                // Not answering yet.
            }
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The host did not start.");
            Thread.Sleep(100);
        }
    }

    [GeneratedRegex(@"Now listening on: (http://[0-9.]+:[0-9]+)")]
    private static partial Regex ListeningOn();

    public HttpClient Http { get; }

    public Uri Address { get; }

    /// <summary>Ends the host as SIGKILL does: at once, with whatever it was doing half done.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    /// <summary>Posts an operation's request; answers the status and the body.</summary>
    public (HttpStatusCode Status, string Body) Post(string operation, string json, string token)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, RunningHost.OperationPath(operation))
        {
            Content = new StringContent(json, Encoding.UTF8, "application/json"),
        };
        message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = Http.Send(message);
        return (response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    public void Dispose()
    {
        Http.Dispose();
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }
}
