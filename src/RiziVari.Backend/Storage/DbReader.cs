/*
 * Adds null-aware column reads by zero-based ordinal, turning stored integers into times through
 * Ticks.
 */
using System.Data.Common;

namespace RiziVari.Backend.Storage;

internal static class DbReader
{
    public static string? StringOrNull(this DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    public static long? LongOrNull(this DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetInt64(i);

    /// <summary>
    /// For columns that are not null; use TimeOrNull where NULL can occur.
    /// </summary>
    public static DateTime Time(this DbDataReader r, int i) => Ticks.ToTime(r.GetInt64(i));

    public static DateTime? TimeOrNull(this DbDataReader r, int i) => r.IsDBNull(i) ? null : Ticks.ToTime(r.GetInt64(i));
}
