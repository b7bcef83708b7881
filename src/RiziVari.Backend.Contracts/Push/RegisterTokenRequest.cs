
/*
 * Asks to register a device token with a push service.
 */
namespace RiziVari.Backend.Contracts.Push;

public sealed record RegisterTokenRequest(string Service, string DeviceToken)
{
    /// <summary>
    /// Replaces the record's generated text, which would print the device token.
    /// </summary>
    public override string ToString() => $"RegisterTokenRequest {{ Service = {Service} }}";
}
