using System.Text.Json;
using Npgsql;
using NpgsqlTypes;
using RiziVari.Backend.Contracts.Core;

namespace RiziVari.Backend.Storage;

/// <summary>
/// PostgreSQL's side of <see cref="Db"/>: a command per call, which the data source prepares once a text
/// recurs; match properties are jsonb.
/// </summary>
internal sealed class PostgresDb(NpgsqlConnection connection, NpgsqlTransaction transaction) : Db
{
    public override void Lock(string sql, params (string, object?)[] parameters) => Exec(sql, parameters);

    public override string MatchPlayersColumn => """
        (SELECT COALESCE(json_agg(json_build_array(mp.player_id, p.display_name, mp.join_order, mp.turn_order, mp.accepted)), '[]')
         FROM match_players mp JOIN players p ON p.id = mp.player_id WHERE mp.match_id = matches.id)
        """;

    /// <summary>One containment per pair, each answered by the GIN index on the properties.</summary>
    public override string PropertiesHold(IReadOnlyList<KeyValuePair<string, string>> pairs, List<(string, object?)> parameters)
    {
        var sql = new System.Text.StringBuilder();
        for (var i = 0; i < pairs.Count; i++)
        {
            sql.Append($" AND properties @> @k{i}");
            parameters.Add(($"@k{i}", new JsonText(JsonSerializer.Serialize(
                new Dictionary<string, string> { [pairs[i].Key] = pairs[i].Value }, BackendJson.Default.DictionaryStringString))));
        }
        return sql.ToString();
    }

    protected override Lease Command(string sql, (string Name, object? Value)[] parameters)
    {
        var cmd = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in parameters)
            cmd.Parameters.Add(value switch
            {
                null => new NpgsqlParameter(name, DBNull.Value),
                JsonText json => new NpgsqlParameter(name, NpgsqlDbType.Jsonb) { Value = json.Text },
                _ => new NpgsqlParameter(name, value),
            });
        return new Lease(cmd, owned: true);
    }
}
