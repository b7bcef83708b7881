using RiziVari.Backend.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.PlayerData;
using RiziVari.Backend.Core;
using RiziVari.Backend.Storage;

namespace RiziVari.Backend;

public sealed partial class BackendService
{
    public BackendResult<GetPlayerDataResponse> GetPlayerData(string? sessionToken, GetPlayerDataRequest request) =>
        Run(sessionToken, false, (db, me) =>
        {
            var keys = Require(request?.Keys, "Keys");
            if (keys.Count > Limits.PlayerDataKeys) throw new BackendException(ErrorCodes.InvalidRequest, "Too many keys.");
            var values = new List<PlayerDataItem>();
            foreach (var key in keys.Distinct())
            {
                var item = ReadDocument(db, me, key);
                if (item is not null) values.Add(item);
            }
            return new GetPlayerDataResponse(values);
        });

    public BackendResult<SetPlayerDataResponse> SetPlayerData(string? sessionToken, SetPlayerDataRequest request) =>
        Run(sessionToken, true, (db, me) =>
        {
            var key = RequireDocumentKey(request?.Key);
            var value = Require(request!.Value, "Value");
            Validation.RequireLength(value, PlayerDataChars, "Value");
            if (key == PlayerDataKeys.PublicProfile) RequirePublishableName(ProfileName(value));
            Validation.RequireLength(request.WriteLock, Limits.KeyChars, "WriteLock");
            if (request.WriteLock is null) return new SetPlayerDataResponse(key, WriteDocument(db, me, key, value));
            // The lock alone decides; the stored value is read only to answer a conflict. The document's row stays
            // locked to the end, so of two writes that hold one lock only the first passes.
            var stored = db.Scalar("SELECT write_lock FROM player_data WHERE player_id = @p AND key = @k FOR UPDATE", ("@p", me), ("@k", key)) as string;
            var expected = stored ?? PlayerDataKeys.InitialWriteLock;
            if (request.WriteLock != expected) throw WriteLockConflict(expected, ReadDocument(db, me, key)?.Value ?? "");
            return new SetPlayerDataResponse(key, WriteDocument(db, me, key, value, stored is not null));
        });

    public BackendResult<Empty> DeletePlayerData(string? sessionToken, DeletePlayerDataRequest request) =>
        Run(sessionToken, true, (db, me) =>
        {
            var key = RequireDocumentKey(request?.Key);
            db.Exec("DELETE FROM player_data WHERE player_id = @me AND key = @k", ("@me", me), ("@k", key));
            return Empty.Value;
        });

    /// <summary>Other players' public documents; only "PublicProfile" is public.</summary>
    public BackendResult<GetPlayerDataForChilliConnectIdsResponse> GetPlayerDataForChilliConnectIds(string? sessionToken,
        GetPlayerDataForChilliConnectIdsRequest request) =>
        Run(sessionToken, false, (db, _) =>
        {
            var key = RequireDocumentKey(request?.Key);
            if (key != PlayerDataKeys.PublicProfile)
                throw new BackendException(ErrorCodes.PlayerDataNotPublic, $"Player data \"{key}\" is not public.");
            var ids = Require(request!.ChilliConnectIds, "ChilliConnectIds");
            if (ids.Count > Limits.PublicProfileIds)
                throw new BackendException(ErrorCodes.InvalidRequest, $"At most {Limits.PublicProfileIds} players per request.");
            var values = new List<PlayerDataForPlayer>();
            foreach (var id in ids.Where(i => Validation.IsPlainKey(i, Limits.IdChars)).Distinct())
            {
                var item = ReadDocument(db, id, key);
                if (item is not null) values.Add(new PlayerDataForPlayer(id, key, item.Value, item.DateModified));
            }
            return new GetPlayerDataForChilliConnectIdsResponse(values);
        });

    /// <summary>The longest document: the setting, within the bound on the wire.</summary>
    private int PlayerDataChars => Math.Min(options.MaxPlayerDataChars, Limits.PlayerDataValueChars);

    private static string RequireDocumentKey(string? key)
    {
        if (!PlayerDataKeys.IsKnown(key))
            throw new BackendException(ErrorCodes.PlayerDataKeyNotAllowed, $"Unknown player data key \"{Truncate(key ?? "", Limits.KeyChars)}\".");
        return key!;
    }

    /// <param name="forUpdate">True for a write that changes the document after reading it: its row stays locked.</param>
    private static PlayerDataItem? ReadDocument(Db db, string player, string key, bool forUpdate = false) =>
        db.Single(forUpdate ? ReadDocumentSql + " FOR UPDATE" : ReadDocumentSql,
            r => new PlayerDataItem(r.GetString(0), r.GetString(1), r.GetString(2), r.Time(3)), ("@p", player), ("@k", key));

    private const string ReadDocumentSql = "SELECT key, value, write_lock, date_modified FROM player_data WHERE player_id = @p AND key = @k";

    /// <summary>Stores the document under a fresh lock, so any device holding the old lock meets 7001.</summary>
    /// <param name="exists">
    /// Whether a write that read the document (locked) found it. A new one is inserted, so that of two writes racing
    /// to create it the second fails, runs again and finds the first's; null: the last write wins.
    /// </param>
    private string WriteDocument(Db db, string player, string key, string value, bool? exists = null)
    {
        var newLock = Tokens.NewWriteLock();
        db.Exec(exists switch
        {
            null => """
                INSERT INTO player_data (player_id, key, value, write_lock, date_modified) VALUES (@p, @k, @v, @l, @t)
                ON CONFLICT(player_id, key) DO UPDATE SET value = excluded.value, write_lock = excluded.write_lock, date_modified = excluded.date_modified
                """,
            false => "INSERT INTO player_data (player_id, key, value, write_lock, date_modified) VALUES (@p, @k, @v, @l, @t)",
            true => "UPDATE player_data SET value = @v, write_lock = @l, date_modified = @t WHERE player_id = @p AND key = @k",
        }, ("@p", player), ("@k", key), ("@v", value), ("@l", newLock), ("@t", Ticks.Of(Now)));
        return newLock;
    }

    private static BackendException WriteLockConflict(string writeLock, string value) =>
        new(ErrorCodes.WriteLockConflict, "The document was changed elsewhere; merge and retry with the new lock.",
            new Dictionary<string, object>
            {
                ["Existing"] = new Dictionary<string, string> { ["WriteLock"] = writeLock, ["Value"] = value },
            });
}
