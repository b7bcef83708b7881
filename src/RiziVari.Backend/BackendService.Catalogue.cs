/*
 * Answers two read-only look-ups, metadata definitions and match types, straight from the
 * database. Both run their query inside Run, ignore the player id it passes, and refuse bad input
 * by throwing BackendException. Metadata is read whole and filtered by key in memory, while match
 * types are paged in SQL.
 */
using System.Text.Json;
using RiziVari.Backend.Contracts.Catalogue;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Core;

namespace RiziVari.Backend;

public sealed partial class BackendService
{
    public const int MatchTypePageSize = 20;

    public BackendResult<GetMetadataDefinitionsResponse> GetMetadataDefinitions(string? sessionToken, GetMetadataDefinitionsRequest? request = null) =>
        Run(sessionToken, false, (db, _) =>
        {
            var keys = request?.Keys;
            if (keys is { Count: > Limits.PlayerDataKeys }) throw new BackendException(ErrorCodes.InvalidRequest, "Too many keys.");
            var items = db.Query("SELECT key, name, custom_data FROM metadata_definitions ORDER BY key",
                r => new MetadataItem(r.GetString(0), r.GetString(1),
                    JsonSerializer.Deserialize(r.GetString(2), BackendJson.Default.DictionaryStringString) ?? new Dictionary<string, string>()));
            // No key list returns every definition; an empty list returns none, and unknown keys
            // are simply absent from the answer.
            return new GetMetadataDefinitionsResponse(keys is null ? items : items.Where(i => keys.Contains(i.Key)).ToList());
        });

    public BackendResult<GetMatchTypeDefinitionsResponse> GetMatchTypeDefinitions(string? sessionToken, GetMatchTypeDefinitionsRequest? request = null) =>
        Run(sessionToken, false, (db, _) =>
        {
            var page = request?.Page ?? 1;
            if (page < 1) throw BackendException.Field(ErrorCodes.InvalidRequest, "Pages start at 1.", "Page", "Pages start at 1.");
            var total = (int)db.Long("SELECT COUNT(*) FROM match_types");
            // The key settles equal positions, so pages keep one order. Page 3 skips (3 - 1) * 20
            // = 40 rows, multiplied as long so a huge page number cannot overflow.
            var items = db.Query("SELECT key, name, turn_timeout, waiting_timeout FROM match_types ORDER BY position, key LIMIT @n OFFSET @o",
                r => new MatchTypeDefinition(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3)),
                ("@n", MatchTypePageSize), ("@o", (long)(page - 1) * MatchTypePageSize));
            return new GetMatchTypeDefinitionsResponse(items, total, page, MatchTypePageSize);
        });
}
