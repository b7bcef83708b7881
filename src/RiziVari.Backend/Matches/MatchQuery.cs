using RiziVari.Backend.Contracts.Core;

namespace RiziVari.Backend.Matches;

/// <summary>
/// The property query of a match search: clauses of the form Properties.Name = "value" joined by AND.
/// A value is read up to its closing quote (\" and \\ stand for a quote and a backslash), so it may hold
/// " AND " itself. The pairs reach SQL only as bound parameters.
/// </summary>
internal static class MatchQuery
{
    private const string Prefix = "Properties.";

    public static List<KeyValuePair<string, string>>? Parse(string query)
    {
        if (query.Length > Limits.QueryChars || !Accounts.Validation.IsWellFormed(query)) return null;
        var result = new List<KeyValuePair<string, string>>();
        var i = 0;
        while (true)
        {
            SkipSpace(query, ref i);
            if (string.CompareOrdinal(query, i, Prefix, 0, Prefix.Length) != 0) return null;
            i += Prefix.Length;
            var nameStart = i;
            while (i < query.Length && (char.IsAsciiLetterOrDigit(query[i]) || query[i] == '_')) i++;
            var name = query[nameStart..i];
            if (name.Length is 0 or > Limits.KeyChars) return null;
            SkipSpace(query, ref i);
            if (i >= query.Length || query[i] != '=') return null;
            i++;
            SkipSpace(query, ref i);
            if (i >= query.Length || query[i] != '"') return null;
            i++;
            var value = new System.Text.StringBuilder();
            while (true)
            {
                if (i >= query.Length) return null;
                var c = query[i++];
                if (c == '"') break;
                if (c == '\\')
                {
                    if (i >= query.Length || query[i] is not ('"' or '\\')) return null;
                    c = query[i++];
                }
                value.Append(c);
            }
            if (value.Length > Limits.MatchPropertyChars) return null;
            result.Add(new(name, value.ToString()));
            var beforeSpace = i;
            SkipSpace(query, ref i);
            if (i == query.Length) return result;
            if (i == beforeSpace || string.CompareOrdinal(query, i, "AND", 0, 3) != 0) return null;
            i += 3;
            if (i >= query.Length || !char.IsWhiteSpace(query[i])) return null;
        }
    }

    private static void SkipSpace(string s, ref int i)
    {
        while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
    }
}
