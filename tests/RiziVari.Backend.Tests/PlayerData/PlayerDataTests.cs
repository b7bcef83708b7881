/*
 * Checks the per-player key-value store and its optimistic locking. A write may carry the lock
 * from the last read or write; if the stored lock has moved on, the write is refused and the error
 * carries the current value and lock, from which a client can merge and retry. A write without a
 * lock skips that check. The remaining tests cover which keys and sizes are accepted and what
 * other players may read.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.PlayerData;

namespace RiziVari.Backend.Tests.PlayerData;

public class PlayerDataTests : BackendTest
{
    [StorageFact]
    public void GetAnswersOnlyStoredKeysWithValueAndLock()
    {
        var p = NewPlayer();
        // "1" is the lock to send for a key that has no stored value yet.
        var written = Service.SetPlayerData(p.Token, new("Stats", "{\"a\":1}", "1")).Value;
        _ = Service.SetPlayerData(p.Token, new("PublicProfile", "{}")).Value;

        var got = Service.GetPlayerData(p.Token, new(PlayerDataKeys.All)).Value.Values;

        // Asking for all known keys returns just the two written ones. They are sorted first, so
        // the test does not depend on the order of the answer.
        Assert.Equal(["PublicProfile", "Stats"], got.Select(v => v.Key).Order());
        var stats = got.Single(v => v.Key == "Stats");
        Assert.Equal("{\"a\":1}", stats.Value);
        Assert.Equal(written.WriteLock, stats.WriteLock);
    }

    [StorageFact]
    public void LockedWritesFollowTheLockProtocol()
    {
        var p = NewPlayer();
        // A document never written accepts only the initial lock.
        var conflict = Fails(Service.SetPlayerData(p.Token, new("Friends", "x", "stale")), ErrorCodes.WriteLockConflict);
        // Even for a missing document the error has the same shape, with the initial lock and an
        // empty value, so a client can retry with what it received.
        Assert.Equal(Existing("1", ""), conflict.ErrorData!["Existing"]);

        var first = Service.SetPlayerData(p.Token, new("Friends", "v1", "1")).Value;
        // Each successful write hands out a new lock, which makes the one used for it stale.
        Assert.NotEqual("1", first.WriteLock);
        var second = Service.SetPlayerData(p.Token, new("Friends", "v2", first.WriteLock)).Value;
        Assert.NotEqual(first.WriteLock, second.WriteLock);

        var stale = Fails(Service.SetPlayerData(p.Token, new("Friends", "v3", first.WriteLock)), ErrorCodes.WriteLockConflict);
        // The error describes the second write, and the refused "v3" has not replaced "v2".
        Assert.Equal(Existing(second.WriteLock, "v2"), stale.ErrorData!["Existing"]);
        Assert.Equal("v2", Service.GetPlayerData(p.Token, new(["Friends"])).Value.Values.Single().Value);
    }

    [StorageFact]
    public void TwoDevicesMergeAfterAConflictAndTheRetrySucceeds()
    {
        var p = NewPlayer();
        // A second login for the same player stands for the second device. The first token keeps
        // working, as the later writes with it show.
        var second = Service.LogInUsingChilliConnect(new(p.Id, p.Secret)).Value.ConnectAccessToken;
        var lockA = Service.SetPlayerData(p.Token, new("Goals", "A", "1")).Value.WriteLock;
        // Device B loaded the same state, then device A wrote again.
        var lockB = lockA;
        lockA = Service.SetPlayerData(p.Token, new("Goals", "A+", lockA)).Value.WriteLock;

        // B still holds the lock from before "A+", so its write must not overwrite that value
        // unseen.
        var conflict = Fails(Service.SetPlayerData(second, new("Goals", "B", lockB)), ErrorCodes.WriteLockConflict);
        var existing = Assert.IsType<Dictionary<string, string>>(conflict.ErrorData!["Existing"]);
        var merged = existing["Value"] + "|B";
        // The retry uses the lock from the error, so B needs no extra read to get "A+|B" stored.
        var retry = Service.SetPlayerData(second, new("Goals", merged, existing["WriteLock"]));

        Assert.True(retry.IsSuccess);
        Assert.Equal("A+|B", Service.GetPlayerData(p.Token, new(["Goals"])).Value.Values.Single().Value);
        // B's retry replaced the lock, so now device A is the one that has to merge.
        Fails(Service.SetPlayerData(p.Token, new("Goals", "A++", lockA)), ErrorCodes.WriteLockConflict);
    }

    [StorageFact]
    public void UnlockedWritesAlwaysWinAndDeleteRemoves()
    {
        var p = NewPlayer();
        _ = Service.SetPlayerData(p.Token, new("PrivacySettings", "one")).Value;
        // Neither write sends a lock, so the second replaces the first although the document has
        // changed in between.
        _ = Service.SetPlayerData(p.Token, new("PrivacySettings", "two")).Value;
        Assert.Equal("two", Service.GetPlayerData(p.Token, new(["PrivacySettings"])).Value.Values.Single().Value);

        Assert.True(Service.DeletePlayerData(p.Token, new("PrivacySettings")).IsSuccess);
        Assert.Empty(Service.GetPlayerData(p.Token, new(["PrivacySettings"])).Value.Values);
        // The next locked write starts again from the initial lock.
        Assert.True(Service.SetPlayerData(p.Token, new("PrivacySettings", "three", "1")).IsSuccess);
    }

    [StorageTheory]
    [InlineData("Secrets")]
    [InlineData("")]
    public void UnknownKeysAreRefused(string key)
    {
        var p = NewPlayer();
        Fails(Service.SetPlayerData(p.Token, new(key, "v")), ErrorCodes.PlayerDataKeyNotAllowed);
    }

    [StorageFact]
    public void OversizedValuesAreRefusedAndNothingIsStored()
    {
        var p = NewPlayer();
        // One character over the limit is enough for a refusal.
        Fails(Service.SetPlayerData(p.Token, new("Stats", new string('x', Limits.PlayerDataValueChars + 1))), ErrorCodes.InvalidRequest);
        Assert.Empty(Service.GetPlayerData(p.Token, new(["Stats"])).Value.Values);
    }

    [StorageFact]
    public void OtherPlayersReadOnlyPublicProfilesOfAtMostTenIds()
    {
        var me = NewPlayer();
        var other = NewPlayer();
        _ = Service.SetPlayerData(other.Token, new("PublicProfile", "{\"displayName\":\"O\"}")).Value;
        _ = Service.SetPlayerData(other.Token, new("Stats", "private")).Value;

        // An unknown id is left out of the answer and does not fail the request.
        var values = Service.GetPlayerDataForChilliConnectIds(me.Token, new("PublicProfile", [other.Id, "UNKNOWNPLAYER"])).Value.Values;
        Assert.Equal(other.Id, Assert.Single(values).ChilliConnectId);

        // The value exists, but the key is not a public one, so the whole request is refused and
        // not answered with an empty list.
        Fails(Service.GetPlayerDataForChilliConnectIds(me.Token, new("Stats", [other.Id])), ErrorCodes.PlayerDataNotPublic);
        // Eleven ids, one over the limit. The ids belong to nobody, so the count alone decides.
        Fails(Service.GetPlayerDataForChilliConnectIds(me.Token, new("PublicProfile", Enumerable.Range(0, 11).Select(i => $"ID{i}").ToList())),
            ErrorCodes.InvalidRequest);
    }

    /// <summary>
    /// Builds the "Existing" entry that a lock conflict carries in its error data.
    /// </summary>
    private static Dictionary<string, string> Existing(string writeLock, string value) =>
        new() { ["WriteLock"] = writeLock, ["Value"] = value };
}
