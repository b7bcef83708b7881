using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace RiziVari.Backend.Host;

/// <summary>Healthy while the database answers a read.</summary>
internal sealed class DatabaseHealthCheck(BackendService service) : IHealthCheck
{
    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        Task.FromResult(service.IsHealthy() ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy("The database does not answer."));
}
