namespace RiziVari.Game.Core.Save;

/// <summary>The checksum of a JSON text: the wrapping 32-bit sum of its UTF-16 code units.</summary>
public static class Jsum
{
    public static int Calculate(string? json)
    {
        var sum = 0;
        if (json is null) return 0;
        foreach (var unit in json) sum = unchecked(sum + unit);
        return sum;
    }

    public static int Calculate<T>(T data) where T : notnull => Calculate(JsonFieldSerializer.Serialize(data));

    public static bool Check(string? json, int jsum) => Calculate(json) == jsum;

    public static bool Check<T>(T data, int jsum) where T : notnull => Calculate(data) == jsum;
}
