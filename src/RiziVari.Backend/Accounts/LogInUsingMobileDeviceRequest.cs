namespace RiziVari.Backend;

public sealed record LogInUsingMobileDeviceRequest(string DeviceId, string Platform, bool CreatePlayer);
