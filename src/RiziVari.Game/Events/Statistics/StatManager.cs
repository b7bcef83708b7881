namespace RiziVari.Game.Events.Statistics;

/// <summary>The play counters of this run, by id. Only the ids in <see cref="persistentStats"/> go to the cloud value "Stats".</summary>
public static partial class StatManager
{
    public static StatId[] persistentStats = [];
    public static readonly Dictionary<StatId, Stat> stats = new();

    static StatManager()
    {
        Engine.ResetHooks += stats.Clear;
        var seen = new Dictionary<int, string>();
        foreach (var name in Enum.GetNames<StatId>())
        {
            if (name is nameof(StatId.TestingDuplicateValue) or nameof(StatId.NotSet)) continue;
            var value = (int)Enum.Parse<StatId>(name);
            if (!seen.TryAdd(value, name))
                Log.Error("Two or more stats have the same value: " + value + " one of them is: " + name);
        }
    }

    /// <summary>The counter, made at 0 (without events) on first use.</summary>
    public static Stat GetStat(StatId statId)
    {
        if (!stats.TryGetValue(statId, out var stat)) stats[statId] = stat = new Stat(statId, 0);
        return stat;
    }

    public static bool HasStat(StatId statId) => stats.ContainsKey(statId);

    public static Stat NewStat(StatId statId, int value) => NewStat(new Stat(statId, value));

    /// <summary>Replaces any counter of that id; the old counter's subscribers stay on the old object.</summary>
    public static Stat NewStat(Stat stat)
    {
        stats[stat.id] = stat;
        return stat;
    }

    public static void Set(StatId statId, int value)
    {
        if (stats.TryGetValue(statId, out var stat)) stat.Value = value;
        else NewStat(statId, value);
    }

    public static void ResetStats()
    {
        foreach (var stat in stats.Values.ToList()) stat.Reset();
    }

    public static string ToJson()
    {
        var data = SaveStatData.Empty;
        foreach (var id in persistentStats) data.stats.Add(GetStat(id));
        return JsonFieldSerializer.Serialize(data);
    }

    public static void FromJson(string json)
    {
        ResetStats();
        foreach (var saved in Parse(json).stats) Set(saved.id, saved.val);
    }

    /// <summary>Each saved counter is taken only where it is further than this run's.</summary>
    public static void MergeFromJson(string json)
    {
        foreach (var saved in Parse(json).stats)
        {
            var stat = GetStat(saved.id);
            stat.Value = Math.Max(stat.val, saved.val);
        }
    }

    private static SaveStatData Parse(string json)
    {
        try
        {
            if (!string.IsNullOrEmpty(json))
            {
                var data = JsonFieldSerializer.Deserialize<SaveStatData>(json);
                data.stats ??= [];
                data.stats.RemoveAll(s => s is null);
                return data;
            }
        }
        catch (JsonFormatException)
        {
        }
        Log.Info("Could not load stat data!");
        return SaveStatData.Empty;
    }
}
