
namespace RiziVari.Backend.Contracts.Accounts;

/// <summary>The device id works as the device's password; it is never printed.</summary>
public sealed record LogInUsingMobileDeviceRequest(string DeviceId, string Platform, bool CreatePlayer)
{
    public override string ToString() => $"LogInUsingMobileDeviceRequest {{ Platform = {Platform}, CreatePlayer = {CreatePlayer} }}";
}
