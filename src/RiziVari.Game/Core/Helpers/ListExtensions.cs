namespace RiziVari.Game.Core.Helpers;

public static class ListExtensions
{
    /// <summary>An element at a random index in min..max-1 after clamping to the list; the empty value for an empty list.</summary>
    public static T? GetRandomElement<T>(this IList<T> list, int min = 0, int max = int.MaxValue)
    {
        if (list.Count == 0) return default;
        var low = Math.Clamp(min, 0, list.Count);
        var high = Math.Clamp(max, low, list.Count);
        // A range starting at the end would index past it; take the last element then.
        var index = GameRandom.Range(low, high);
        return list[Math.Min(index, list.Count - 1)];
    }

    /// <summary>
    /// Shuffles in place after reseeding the shared generator, so one seed gives one order on every
    /// device; later draws by anyone continue the reseeded sequence.
    /// </summary>
    public static IList<T> ShuffleWithSeed<T>(this IList<T> list, int seed)
    {
        GameRandom.InitState(seed);
        for (var i = 0; i < list.Count; i++)
        {
            var j = GameRandom.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    /// <summary>Shuffles with a seed from the local clock: day of the year plus millisecond.</summary>
    public static IList<T> Shuffle<T>(this IList<T> list)
    {
        var day = DateTime.Now.DayOfYear;
        var millisecond = DateTime.Now.Millisecond;
        return list.ShuffleWithSeed(day + millisecond);
    }

    /// <summary>Keeps the first <paramref name="maxSize"/> elements.</summary>
    public static void Truncate<T>(this List<T> list, int maxSize)
    {
        if (maxSize < 0) maxSize = 0;
        if (list.Count > maxSize) list.RemoveRange(maxSize, list.Count - maxSize);
    }
}
