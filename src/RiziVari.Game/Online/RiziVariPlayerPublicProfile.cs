using RiziVari.Game.Core;
using RiziVari.Game.Games;

namespace RiziVari.Game.Online;

/// <summary>What a player publishes for others to read. The colour index is obsolete and not compared.</summary>
[Serializable]
public struct RiziVariPlayerPublicProfile : IEquatable<RiziVariPlayerPublicProfile>
{
    public int colourIndex;
    public string displayName;
    public string avatarId;
    public List<WorldId> worldsOwned;
    public SerializableDateTime lastSeen;

    public static RiziVariPlayerPublicProfile Default => new()
    {
        colourIndex = 0,
        displayName = "",
        avatarId = "",
        worldsOwned = new(),
        lastSeen = SerializableDateTime.MinValue,
    };

    public readonly bool IsDefaultProfile =>
        string.IsNullOrEmpty(displayName) && string.IsNullOrEmpty(avatarId) && (worldsOwned is null || worldsOwned.Count == 0);

    /// <summary>A copy whose world list is its own.</summary>
    public readonly RiziVariPlayerPublicProfile Copy()
    {
        var copy = this;
        copy.worldsOwned = worldsOwned is null ? new() : new(worldsOwned);
        return copy;
    }

    public readonly bool Equals(RiziVariPlayerPublicProfile other) =>
        string.Equals(displayName ?? "", other.displayName ?? "", StringComparison.Ordinal)
        && string.Equals(avatarId ?? "", other.avatarId ?? "", StringComparison.Ordinal)
        && SameWorlds(worldsOwned, other.worldsOwned)
        && lastSeen == other.lastSeen;

    public override readonly bool Equals(object? obj) => obj is RiziVariPlayerPublicProfile other && Equals(other);

    public override readonly int GetHashCode() =>
        HashCode.Combine(displayName ?? "", avatarId ?? "", worldsOwned?.Count ?? 0, lastSeen);

    public static bool operator ==(RiziVariPlayerPublicProfile a, RiziVariPlayerPublicProfile b) => a.Equals(b);

    public static bool operator !=(RiziVariPlayerPublicProfile a, RiziVariPlayerPublicProfile b) => !a.Equals(b);

    // Same count and every id of one contained in the other; order ignored, a missing list is empty.
    private static bool SameWorlds(List<WorldId>? a, List<WorldId>? b)
    {
        a ??= [];
        b ??= [];
        if (a.Count != b.Count) return false;
        foreach (var id in a)
            if (!b.Contains(id)) return false;
        return true;
    }
}
