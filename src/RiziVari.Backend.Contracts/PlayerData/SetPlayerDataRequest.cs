
namespace RiziVari.Backend.Contracts.PlayerData;

/// <summary>With a <see cref="WriteLock"/> the write succeeds only when it equals the stored lock.</summary>
public sealed record SetPlayerDataRequest(string Key, string Value, string? WriteLock = null);
