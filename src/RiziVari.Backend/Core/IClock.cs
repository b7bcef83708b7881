
namespace RiziVari.Backend.Core;

/// <summary>The service's source of the current time, injected so time-outs and periods can be tested.</summary>
public interface IClock
{
    /// <summary>The current time in UTC.</summary>
    DateTime UtcNow { get; }
}
