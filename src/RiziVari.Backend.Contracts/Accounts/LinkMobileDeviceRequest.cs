
namespace RiziVari.Backend.Contracts.Accounts;

/// <summary>
/// Links a device to the signed-in player. <see cref="DeviceSessionToken"/>, a session logged in with this
/// device, lets "update" move the device from the player it belonged to; the client fills it in.
/// </summary>
public sealed record LinkMobileDeviceRequest(string DeviceId, string Platform, bool Update)
{
    public string? DeviceSessionToken { get; init; }

    public override string ToString() => $"LinkMobileDeviceRequest {{ Platform = {Platform}, Update = {Update} }}";
}
