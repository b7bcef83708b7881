using System.Globalization;

namespace RiziVari.Game.Core.Localisation;

/// <summary>Number texts for counters redrawn every frame: 0 to 199 come from a cache and never allocate.</summary>
public static class ToStringExtensions
{
    private const int _top = 199;
    private static readonly string[] _cache = BuildCache();

    /// <summary>The cached plain decimal text for 0 to 199 (format not applied); otherwise the value in format.</summary>
    public static string ToStringLookup(this int value, string format = "#,##0") =>
        value is >= 0 and <= _top ? _cache[value] : value.ToString(format, CultureInfo.CurrentCulture);

    private static string[] BuildCache()
    {
        var cache = new string[_top + 1];
        for (var i = 0; i <= _top; i++) cache[i] = i.ToString(CultureInfo.InvariantCulture);
        return cache;
    }
}
