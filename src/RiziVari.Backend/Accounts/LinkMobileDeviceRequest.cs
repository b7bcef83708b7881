namespace RiziVari.Backend;

public sealed record LinkMobileDeviceRequest(string DeviceId, string Platform, bool Update);
