
namespace RiziVari.Game.Core.Save;

/// <summary>What reading a checksummed envelope found.</summary>
public enum EnvelopeCheck
{
    /// <summary>The record matched its checksum.</summary>
    Valid,

    /// <summary>The record was read and used, but its checksum did not match (logged).</summary>
    ChecksumMismatch,

    /// <summary>The text was not an envelope; no record.</summary>
    Unreadable,
}
