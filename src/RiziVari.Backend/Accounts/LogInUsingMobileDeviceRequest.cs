/*
 * Carries a device login; CreatePlayer lets an unknown device get a player.
 */
namespace RiziVari.Backend.Accounts;

public sealed record LogInUsingMobileDeviceRequest(string DeviceId, string Platform, bool CreatePlayer);
