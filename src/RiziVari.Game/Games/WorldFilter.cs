namespace RiziVari.Game.Games;

/// <summary>An ordered set of worlds. Every operation returns a new filter and leaves its operands alone.</summary>
[Serializable]
public struct WorldFilter : IEquatable<WorldFilter>
{
    public List<WorldId> worldIds;

    public WorldFilter(List<WorldId>? ids) => worldIds = Union(ids, null);

    public WorldFilter(List<WorldId>? first, List<WorldId>? second) => worldIds = Union(first, second);

    public WorldFilter(WorldId id) => worldIds = new List<WorldId> { id };

    public WorldFilter(WorldFilter other) => worldIds = new List<WorldId>(other.Ids);

    /// <summary>A filter over the given list itself (the game record's view of its stored ids).</summary>
    internal static WorldFilter Wrap(List<WorldId> ids) => new() { worldIds = ids };

    public static WorldFilter Empty => new(new List<WorldId>());

    /// <summary>The ids; a default-made filter reads as empty.</summary>
    public readonly IReadOnlyList<WorldId> Ids => worldIds ?? (IReadOnlyList<WorldId>)Array.Empty<WorldId>();

    public readonly bool IsEmpty => Ids.Count == 0;

    public readonly bool Contains(WorldId id) => worldIds?.Contains(id) ?? false;

    public readonly WorldFilter Add(WorldId id) => new(worldIds, new List<WorldId> { id });

    public readonly WorldFilter Add(WorldFilter other) => new(worldIds, other.worldIds);

    public readonly WorldFilter Remove(WorldId id)
    {
        var copy = new List<WorldId>(Ids);
        copy.RemoveAll(w => w == id);
        return new WorldFilter { worldIds = copy };
    }

    /// <summary>Set equality: order does not count.</summary>
    public readonly bool IsEqual(WorldFilter other)
    {
        if (Ids.Count != other.Ids.Count) return false;
        foreach (var id in Ids)
            if (!other.Contains(id)) return false;
        return true;
    }

    public readonly bool Equals(WorldFilter other) => IsEqual(other);

    public override readonly bool Equals(object? obj) => obj is WorldFilter f && IsEqual(f);

    /// <summary>Agrees with the set equality: the same worlds hash alike in any order.</summary>
    public override readonly int GetHashCode()
    {
        var mask = 0;
        foreach (var id in Ids) mask |= 1 << ((int)id & 31);
        return mask;
    }

    public static bool operator ==(WorldFilter left, WorldFilter right) => left.IsEqual(right);

    public static bool operator !=(WorldFilter left, WorldFilter right) => !left.IsEqual(right);

    public override readonly string ToString() => "[" + string.Join(", ", Ids) + "]";

    /// <summary>A copy of the first list, then each id of the second not yet held, in order.</summary>
    private static List<WorldId> Union(List<WorldId>? first, List<WorldId>? second)
    {
        var result = new List<WorldId>();
        if (first is not null)
            foreach (var id in first)
                if (!result.Contains(id)) result.Add(id);
        if (second is not null)
            foreach (var id in second)
                if (!result.Contains(id)) result.Add(id);
        return result;
    }
}
