/*
 * Holds the cached record of one player: the published profile, several times and Facebook
 * details. RiziVariPlayer copies it on the way in and out, so callers work on their own value and
 * hand it back through UpdateProfile. That method replaces the stored record only when the two
 * differ, so a field left out of Equals cannot cause an update by itself.
 */
using RiziVari.Game.Core.Save;

namespace RiziVari.Game.Online.Players;

/// <summary>What this device knows of a player. The last-seen time is carried but never compared.</summary>
[Serializable]
public struct RiziVariPlayerProfile : IEquatable<RiziVariPlayerProfile>
{
    public string playerId;
    public RiziVariPlayerPublicProfile publicProfile;
    /// <summary>
    /// A leaderboard score changes the name or avatar only when its date is later than this time.
    /// </summary>
    public SerializableDateTime lastUpdateTime;
    public SerializableDateTime lastNudgeTime;
    public SerializableDateTime lastSeenTime;
    public string facebookId;
    public string facebookName;

    /// <summary>
    /// Built anew on each read, so no two callers share one worldsOwned list.
    /// </summary>
    public static RiziVariPlayerProfile Default => new()
    {
        playerId = "",
        publicProfile = RiziVariPlayerPublicProfile.Default,
        lastUpdateTime = SerializableDateTime.MinValue,
        lastNudgeTime = SerializableDateTime.MinValue,
        lastSeenTime = SerializableDateTime.MinValue,
        facebookId = "",
        facebookName = "",
    };

    public readonly RiziVariPlayerProfile Copy()
    {
        // Assigning a struct copies the reference to worldsOwned, not the list, so the public
        // profile needs its own Copy.
        var copy = this;
        copy.publicProfile = publicProfile.Copy();
        return copy;
    }

    public readonly bool Equals(RiziVariPlayerProfile other) =>
        string.Equals(playerId ?? "", other.playerId ?? "", StringComparison.Ordinal)
        && publicProfile == other.publicProfile
        && lastUpdateTime == other.lastUpdateTime
        && lastNudgeTime == other.lastNudgeTime
        && string.Equals(facebookId ?? "", other.facebookId ?? "", StringComparison.Ordinal)
        && string.Equals(facebookName ?? "", other.facebookName ?? "", StringComparison.Ordinal);

    public override readonly bool Equals(object? obj) => obj is RiziVariPlayerProfile other && Equals(other);

    /// <summary>
    /// Must use no field that Equals ignores, or equal profiles could hash differently;
    /// lastSeenTime is therefore absent.
    /// </summary>
    public override readonly int GetHashCode() =>
        HashCode.Combine(playerId ?? "", publicProfile, lastUpdateTime, lastNudgeTime, facebookId ?? "", facebookName ?? "");

    public static bool operator ==(RiziVariPlayerProfile a, RiziVariPlayerProfile b) => a.Equals(b);

    public static bool operator !=(RiziVariPlayerProfile a, RiziVariPlayerProfile b) => !a.Equals(b);
}
