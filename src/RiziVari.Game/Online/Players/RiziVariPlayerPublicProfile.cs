using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;

namespace RiziVari.Game.Online.Players;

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

    public WorldFilter WorldsOwnedFilter
    {
        readonly get => WorldFilter.Wrap(new List<WorldId>(worldsOwned ?? []));
        set => worldsOwned = new List<WorldId>(value.Ids);
    }

    /// <summary>Only ever moves later.</summary>
    public DateTime LastSeen
    {
        readonly get => lastSeen.AsDateTime().ToUniversalTime();
        set
        {
            var candidate = new SerializableDateTime(DateTime.SpecifyKind(value, DateTimeKind.Utc));
            if (candidate > lastSeen) lastSeen = candidate;
        }
    }

    /// <summary>The text stored as the "PublicProfile" document and nested in scores and the player cache.</summary>
    public readonly string ToJson() => JsonFieldSerializer.Serialize(this);

    /// <summary>
    /// The profile of a stored text; an empty avatar id is filled from the obsolete colour index. Text that
    /// cannot be read gives the empty record and a console warning, never an exception.
    /// </summary>
    public static RiziVariPlayerPublicProfile FromJson(string? json)
    {
        try
        {
            var profile = JsonFieldSerializer.Deserialize<RiziVariPlayerPublicProfile>(json ?? "");
            return UpgradeColourIndexToAvatarId(profile);
        }
        catch (Exception e) when (e is JsonFormatException or ArgumentException or InvalidCastException or InvalidOperationException or OverflowException)
        {
            Runtime.Logging.Log.Warning("Could not load public profile data from json!\n" + json);
            return new RiziVariPlayerPublicProfile { displayName = "", avatarId = "", lastSeen = SerializableDateTime.MinValue };
        }
    }

    public static RiziVariPlayerPublicProfile UpgradeColourIndexToAvatarId(RiziVariPlayerPublicProfile profile)
    {
        profile.displayName ??= "";
        if (string.IsNullOrEmpty(profile.avatarId))
            profile.avatarId = RiziVariPlayerManager.GetAvatar(profile.colourIndex)?.avatarId ?? "";
        return profile;
    }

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
