namespace RiziVari.Game.Core.Save;

/// <summary>
/// The 32-bit hash that names per-player files. It must never change: it locates files that earlier
/// installs wrote. (string.GetHashCode is randomised per process, so it cannot serve.)
/// </summary>
public static class PlayerIdHash
{
    public static int Compute(string? id)
    {
        uint h1 = 5381, h2 = 5381;
        if (id is not null)
        {
            for (var i = 0; i < id.Length; i += 2)
            {
                if (id[i] == '\0') break;
                h1 = unchecked((h1 * 33) ^ id[i]);
                if (i + 1 >= id.Length || id[i + 1] == '\0') break;
                h2 = unchecked((h2 * 33) ^ id[i + 1]);
            }
        }
        return unchecked((int)(h1 + h2 * 1566083941u));
    }

    /// <summary>The file-name prefix: the absolute value in decimal; int.MinValue keeps its sign.</summary>
    public static string Prefix(string? id) => PrefixOf(Compute(id));

    internal static string PrefixOf(int hash)
    {
        var abs = hash == int.MinValue ? hash : Math.Abs(hash);
        return abs.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
