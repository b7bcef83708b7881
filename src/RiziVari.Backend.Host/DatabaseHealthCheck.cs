using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace RiziVari.Backend.Host;

/// <summary>Healthy while a write can commit: a database held by another process answers reads, yet serves no turn.</summary>
internal sealed class DatabaseHealthCheck(BackendService service) : IHealthCheck
{
    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        Task.FromResult(service.IsHealthy() ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy("The database takes no write."));
}
