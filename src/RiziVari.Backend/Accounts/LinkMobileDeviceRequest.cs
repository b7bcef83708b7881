/*
 * Names a device to link; Update allows taking it over with proof.
 */
namespace RiziVari.Backend.Accounts;

public sealed record LinkMobileDeviceRequest(string DeviceId, string Platform, bool Update);
