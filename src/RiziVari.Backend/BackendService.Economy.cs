/*
 * Keeps players' currency balances and inventories, using the player id that Run supplies to
 * restrict what is read or changed. Adding and removing currency share ChangeBalance and differ
 * only in the sign they pass. A balance without a row counts as zero, so the first change inserts
 * a row and later ones update it. Inventory has one row per owned item, so the same key can occur
 * repeatedly unless the caller asks for a unique item.
 */
using RiziVari.Backend.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Backend.Core;
using RiziVari.Backend.Storage;

namespace RiziVari.Backend;

public sealed partial class BackendService
{
    public BackendResult<GetCurrencyBalanceResponse> GetCurrencyBalance(string? sessionToken, GetCurrencyBalanceRequest? request = null) =>
        Run(sessionToken, false, (db, me) =>
        {
            var all = Balances(db, me);
            var keys = BoundedKeys(request?.Keys);
            return new GetCurrencyBalanceResponse(keys is null ? all : all.Where(b => keys.Contains(b.Key)).ToList());
        });

    public BackendResult<CurrencyChangeResponse> AddCurrencyBalance(string? sessionToken, CurrencyChangeRequest request) =>
        Run(sessionToken, true, (db, me) => ChangeBalance(db, me, request, +1));

    /// <summary>Refuses a removal that would take the balance below zero; nothing changes then.</summary>
    public BackendResult<CurrencyChangeResponse> RemoveCurrencyBalance(string? sessionToken, CurrencyChangeRequest request) =>
        Run(sessionToken, true, (db, me) => ChangeBalance(db, me, request, -1));

    public BackendResult<GetInventoryResponse> GetInventory(string? sessionToken, GetInventoryRequest? request = null) =>
        Run(sessionToken, false, (db, me) =>
        {
            // The rowid settles the order of items with the same stored time.
            var items = db.Query("SELECT item_id, key, date_created FROM inventory WHERE player_id = @me ORDER BY date_created, rowid",
                r => new InventoryItem(r.GetString(0), r.GetString(1), r.Time(2)), ("@me", me));
            var keys = BoundedKeys(request?.Keys);
            return new GetInventoryResponse(keys is null ? items : items.Where(i => keys.Contains(i.Key)).ToList());
        });

    public BackendResult<AddInventoryItemResponse> AddInventoryItem(string? sessionToken, AddInventoryItemRequest request) =>
        Run(sessionToken, true, (db, me) =>
        {
            var key = Validation.RequireKey(request?.Key, "Key");
            if (StoreProducts.IsSoldItem(key))
                throw new BackendException(ErrorCodes.ItemSoldInStoreOnly, $"\"{key}\" is granted only by a store receipt.");
            // The lock must come before the look-up: otherwise two unique adds at once could both
            // find nothing and both insert. Other adds check no ownership and skip it.
            if (request!.Unique) LockPlayers(db, me);
            // An item already owned is an answer, not an error: the row with the lowest rowid
            // comes back with Added false, so repeating the call inserts nothing.
            if (request!.Unique && db.Single("SELECT item_id, date_created FROM inventory WHERE player_id = @me AND key = @k ORDER BY rowid LIMIT 1",
                    r => new InventoryItem(r.GetString(0), key, r.Time(1)), ("@me", me), ("@k", key)) is { } owned)
                return new AddInventoryItemResponse(owned) { Added = false };
            var item = new InventoryItem(Guid.NewGuid().ToString("D"), key, Now);
            db.Exec("INSERT INTO inventory (item_id, player_id, key, date_created) VALUES (@i, @me, @k, @t)",
                ("@i", item.ItemId), ("@me", me), ("@k", key), ("@t", Ticks.Of(item.DateCreated)));
            return new AddInventoryItemResponse(item);
        });

    public BackendResult<Empty> RemoveInventoryItem(string? sessionToken, RemoveInventoryItemRequest request) =>
        Run(sessionToken, true, (db, me) =>
        {
            var id = Validation.RequireKey(request?.ItemId, "ItemId", Limits.IdChars);
            // The owner is part of the condition, so another player's item deletes no row and
            // gives the same error as an unknown id.
            if (db.Exec("DELETE FROM inventory WHERE item_id = @i AND player_id = @me", ("@i", id), ("@me", me)) == 0)
                throw new BackendException(ErrorCodes.UnknownInventoryItem, "The player owns no item with that id.");
            return Empty.Value;
        });

    /// <summary>
    /// The sign is +1 to add and -1 to remove. With a balance of 30, adding 50 stores 80, while
    /// removing 50 gives -20 and is refused. Each check throws before the write.
    /// </summary>
    private CurrencyChangeResponse ChangeBalance(Db db, string me, CurrencyChangeRequest request, int sign)
    {
        var key = Validation.RequireKey(request?.Key, "Key");
        // The direction comes only from the sign. A negative amount would turn a removal into an
        // addition that escapes the cap below.
        if (request!.Amount <= 0)
            throw BackendException.Field(ErrorCodes.InvalidRequest, "The amount must be positive.", "Amount", "The amount must be positive.");
        // The game grants no more than this in one go; a removal only costs its sender, so it is not bounded.
        if (sign > 0 && request.Amount > options.MaxCoinsPerCall)
            throw BackendException.Field(ErrorCodes.InvalidRequest, $"At most {options.MaxCoinsPerCall} can be added at once.", "Amount",
                $"At most {options.MaxCoinsPerCall} can be added at once.");
        // Checked before the write, since Balances lists only keys found in currencies and would
        // not show a balance under another key.
        if (db.Scalar("SELECT 1 FROM currencies WHERE key = @k", ("@k", key)) is null)
            throw new BackendException(ErrorCodes.UnknownCurrency, $"Unknown currency \"{key}\".");
        // The balance's row stays locked to the end, so changes at once add up; of two first changes the second's
        // insert fails, and it runs again on the first's balance.
        var stored = db.Scalar("SELECT balance FROM balances WHERE player_id = @me AND key = @k FOR UPDATE", ("@me", me), ("@k", key));
        var balance = stored is null ? 0 : Convert.ToInt64(stored);
        // Worked out as long, so the sum cannot wrap before the two range checks below see it.
        var next = balance + sign * (long)request.Amount;
        if (next < 0)
            throw new BackendException(ErrorCodes.InsufficientBalance, $"Not enough {key}: the balance is {balance}, {request.Amount} was asked.");
        // Balances are read back and returned as int, so a larger total must not be stored; this
        // also makes the cast in the answer lossless.
        if (next > int.MaxValue) throw new BackendException(ErrorCodes.BalanceOverflow, $"The {key} balance cannot grow further.");
        db.Exec(stored is null
            ? "INSERT INTO balances (player_id, key, balance, date_modified) VALUES (@me, @k, @b, @t)"
            : "UPDATE balances SET balance = @b, date_modified = @t WHERE player_id = @me AND key = @k",
            ("@me", me), ("@k", key), ("@b", next), ("@t", Ticks.Of(Now)));
        return new CurrencyChangeResponse(key, (int)next, Balances(db, me));
    }

    /// <summary>
    /// Null means no filter, while an empty list gives a set that matches nothing. The limit is
    /// checked on the list as sent, so duplicates count towards it.
    /// </summary>
    private static HashSet<string>? BoundedKeys(IReadOnlyList<string>? keys) =>
        keys is null ? null
        : keys.Count <= Limits.LeaderboardIds ? keys.ToHashSet()
        : throw new BackendException(ErrorCodes.InvalidRequest, "Too many keys.");

    /// <summary>
    /// Starts from currencies, so one the player never held shows as 0. The player condition
    /// belongs in the join: in a WHERE clause it would drop those currencies.
    /// </summary>
    private static List<CurrencyBalance> Balances(Db db, string me) =>
        db.Query("""
            SELECT c.key, COALESCE(b.balance, 0) FROM currencies c
            LEFT JOIN balances b ON b.key = c.key AND b.player_id = @me ORDER BY c.key
            """, r => new CurrencyBalance(r.GetString(0), r.GetInt32(1)), ("@me", me));
}
