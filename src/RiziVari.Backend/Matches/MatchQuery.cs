using System.Text.RegularExpressions;

namespace RiziVari.Backend.Matches;

/// <summary>
/// The property query of a match search: clauses of the form Properties.Name = "value" joined by AND.
/// Parsed into pairs and compared in code; a query never reaches SQL.
/// </summary>
internal static partial class MatchQuery
{
    [GeneratedRegex("^\\s*Properties\\.([A-Za-z0-9_]{1,64})\\s*=\\s*\"([^\"]{0,256})\"\\s*$")]
    private static partial Regex Clause();

    public static List<KeyValuePair<string, string>>? Parse(string query)
    {
        if (query.Length > Limits.QueryChars) return null;
        var result = new List<KeyValuePair<string, string>>();
        foreach (var part in query.Split(" AND ", StringSplitOptions.None))
        {
            var m = Clause().Match(part);
            if (!m.Success) return null;
            result.Add(new(m.Groups[1].Value, m.Groups[2].Value));
        }
        return result;
    }

    public static bool Matches(IReadOnlyDictionary<string, string> properties, IEnumerable<KeyValuePair<string, string>> clauses) =>
        clauses.All(c => properties.TryGetValue(c.Key, out var v) && v == c.Value);
}
