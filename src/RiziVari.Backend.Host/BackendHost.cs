using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Timeouts;
using Microsoft.AspNetCore.HttpOverrides;
using RiziVari.Backend.Contracts.Core;

namespace RiziVari.Backend.Host;

/// <summary>
/// The service over HTTP on Kestrel. Size limits, the per-client rate limiter, request time-outs and the
/// health check are the framework's own; HTTPS is left to the reverse proxy in front.
/// </summary>
public static class BackendHost
{
    /// <summary>The host, configured from appsettings.json, the environment and <paramref name="args"/>; <paramref name="configure"/> may add services (tests).</summary>
    public static WebApplication Create(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddEnvironmentVariables("RIZIVARI_");
        builder.Configuration.AddCommandLine(args);
        var settings = builder.Configuration.GetSection(HostSettings.Section).Get<HostSettings>() ?? new HostSettings();
        var dataFolder = Path.Combine(builder.Environment.ContentRootPath, "data");
        var storage = settings.ToStorage(dataFolder);
        var options = settings.ToBackendOptions() with { MailOutboxFolder = settings.ToMailOutboxFolder(storage, dataFolder) };

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = BackendOperations.All.Max(OperationEndpoints.MaxBodyBytes);
        });
        builder.Services.Configure<ForwardedHeadersOptions>(o =>
        {
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            o.KnownProxies.Clear();
            o.KnownIPNetworks.Clear();
            foreach (var proxy in settings.KnownProxies) o.KnownProxies.Add(IPAddress.Parse(proxy));
        });
        builder.Services.AddSingleton(_ => new BackendService(storage, options: options));
        builder.Services.AddRateLimiter(o =>
        {
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "", _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Math.Max(1, settings.RateLimit.Burst),
                    TokensPerPeriod = Math.Max(1, settings.RateLimit.PermitsPerSecond),
                    ReplenishmentPeriod = TimeSpan.FromSeconds(Math.Max(0.01, settings.RateLimit.ReplenishSeconds)),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
            o.OnRejected = (rejected, token) =>
                new ValueTask(WriteError(rejected.HttpContext, ErrorCodes.RateLimited, "Too many requests; slow down.", token));
        });
        builder.Services.AddRequestTimeouts(o => o.DefaultPolicy = new RequestTimeoutPolicy
        {
            Timeout = TimeSpan.FromSeconds(settings.RequestTimeoutSeconds),
            WriteTimeoutResponse = context => WriteError(context, ErrorCodes.RequestTimedOut, "The request took too long.", default),
        });
        builder.Services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database");

        configure?.Invoke(builder);
        var app = builder.Build();
        var service = app.Services.GetRequiredService<BackendService>();
        KeepThreadsForReaders(service);
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("RiziVari.Backend");
        app.UseJsonErrors(logger);
        if (settings.KnownProxies.Length > 0) app.UseForwardedHeaders();
        app.UseRateLimiter();
        app.UseRequestTimeouts();
        app.MapHealthChecks("/health").DisableRateLimiting();
        OperationEndpoints.MapAll(app, service, logger);
        app.MapFallback((HttpContext context) => WriteError(context, ErrorCodes.UnknownOperation, "Unknown operation.", default));
        app.Lifetime.ApplicationStarted.Register(() =>
            logger.LogInformation("Backend serving {Urls} on {Database}", string.Join(", ", app.Urls), service.StorageDescription));
        return app;
    }

    /// <summary>
    /// Operations run on pool threads, and a write waiting for a held database keeps its thread. The pool
    /// adds threads slowly once its floor is reached, so without a floor above the waiting writers a read
    /// would wait for a thread behind them.
    /// </summary>
    private static void KeepThreadsForReaders(BackendService service)
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        var floor = service.MostWaitingOperations + Environment.ProcessorCount;
        if (workers < floor) ThreadPool.SetMinThreads(floor, io);
    }

    private static Task WriteError(HttpContext context, int code, string description, CancellationToken token)
    {
        context.Response.StatusCode = ErrorStatus.For(code);
        return context.Response.WriteAsJsonAsync(new BackendError(code, description), BackendJson.Default.BackendError, cancellationToken: token);
    }
}
