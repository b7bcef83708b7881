using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace RiziVari.Backend.Tests.Host;

/// <summary>The host as a process of its own on a given database, as another server beside the test's services.</summary>
public sealed class HostProcess : IDisposable
{
    /// <summary>A guard against a hang, far beyond a start's second or two, for a loaded machine.</summary>
    private static readonly TimeSpan StartGuard = TimeSpan.FromSeconds(60);

    private readonly Process process;

    public HostProcess(TestStorage storage)
    {
        var address = new Uri($"http://127.0.0.1:{FreePort()}");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in storage.HostEnvironment) start.Environment[name] = value;
        foreach (var arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "RiziVari.Backend.Host.dll"), "--urls", address.ToString(),
                     "--Backend:Pbkdf2Iterations=10", "--Backend:MatchOfTheDayTypeKey=",
                     "--Backend:RateLimit:PermitsPerSecond=1000000", "--Backend:RateLimit:Burst=1000000", "--Logging:LogLevel:Default=Warning",
                 })
            start.ArgumentList.Add(arg);
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Http = new HttpClient { BaseAddress = address };
        Address = address;
        var deadline = DateTime.UtcNow + StartGuard;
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
                // Not listening yet.
            }
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The host did not start.");
            Thread.Sleep(100);
        }
    }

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

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        Http.Dispose();
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }
}
