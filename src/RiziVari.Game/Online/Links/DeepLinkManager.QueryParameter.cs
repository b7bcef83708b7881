/*
 * Turns a link's query text into name and value pairs and back. GetQueryParameters checks each
 * part before the splitting constructor takes it, and one bad part rejects the whole query. Pairs
 * come out still escaped; Read unescapes them after the split, so an escaped separator stays
 * inside its value.
 */
namespace RiziVari.Game.Online.Links;

public static partial class DeepLinkManager
{
    /// <summary>One name and value of a link's query.</summary>
    public struct QueryParameter
    {
        public string name;
        public string value;

        public QueryParameter(string name, string value) => (this.name, this.value) = (name, value);

        public const char seperatorToken = '&';
        public const char equalsToken = '=';
        public const char queryToken = '?';

        /// <summary>
        /// Needs text that passed IsValidParameter: without an equals sign, index 1 throws.
        /// </summary>
        public QueryParameter(string nameAndValue) : this(nameAndValue.Split(equalsToken)[0], nameAndValue.Split(equalsToken)[1])
        {
        }


        public override string ToString() => name + equalsToken + value;

        /// <summary>
        /// Exactly one equals sign; an empty side passes, so "joinmatch=" gets through and Read
        /// refuses it.
        /// </summary>
        public static bool IsValidParameter(string nameAndValue) => nameAndValue.Split(equalsToken).Length == 2;

        /// <summary>The parameters in query order; none when the query is empty or not well formed.</summary>
        public static List<QueryParameter>? GetQueryParameters(string? query)
        {
            if (string.IsNullOrEmpty(query)) return null;
            if (query[0] == queryToken) query = query[1..];
            if (query.Length == 0) return null;
            var parts = query.Split(seperatorToken);
            // A count over the whole query: "a=1&b=2" gives 3 pieces for 2 parts and passes.
            // "a=1=2&b" passes too, so the loop still checks each part.
            if (query.Split(equalsToken).Length != parts.Length + 1)
            {
                Log("Query parameters are not formatted correctly.");
                return null;
            }
            var result = new List<QueryParameter>();
            foreach (var part in parts)
            {
                if (!IsValidParameter(part))
                {
                    Log("Query has invalid parameters.");
                    return null;
                }
                result.Add(new QueryParameter(part));
            }
            return result;
        }

        /// <summary>
        /// Name and value go in as given; the list overload escapes them.
        /// </summary>
        public static string CreateQuery(string name, string value) => queryToken + new QueryParameter(name, value).ToString();

        /// <summary>Names and values are escaped, so a name with "&amp;" or "=" cannot split the link.</summary>
        public static string CreateQuery(IEnumerable<QueryParameter> parameters) =>
            queryToken + string.Join(seperatorToken, parameters.Select(p => Uri.EscapeDataString(p.name) + equalsToken + Uri.EscapeDataString(p.value)));
    }
}
