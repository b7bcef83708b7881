
/*
 * Supplies the machine's UTC time through IClock, with a shared instance.
 */
namespace RiziVari.Backend.Core;

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;
}
