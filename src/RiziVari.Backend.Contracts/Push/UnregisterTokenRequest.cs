
/*
 * Asks to unregister a device token; its text form leaves the token out.
 */
namespace RiziVari.Backend.Contracts.Push;

public sealed record UnregisterTokenRequest(string Service, string DeviceToken)
{
    public override string ToString() => $"UnregisterTokenRequest {{ Service = {Service} }}";
}
