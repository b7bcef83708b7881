/*
 * Checks what holds when several services share one database, and what a database keeps across
 * failure, reopening and upgrade. Most tests act through one service and read through another, so
 * that the answer must come from storage and not from the first service's memory. Others race
 * several services, or prepare a database by hand before a service opens it. Where connections
 * would blur the result, the files are released first. Tests that look at SQLite's own files or
 * its first schema are plain facts, the rest storage facts.
 */
using RiziVari.Backend.Accounts;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Storage;

namespace RiziVari.Backend.Tests.Storage;

public class SharedFileTests : BackendTest
{
    [StorageFact]
    public void TwoServicesOnOneFilePlayAMatchAgainstEachOther()
    {
        var other = NewService();
        var a = NewPlayer(service: Service);
        var b = NewPlayer(service: other);
        var m = Service.CreateMatch(a.Token, new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [a.Id] }).Value.Match;

        // `b` asks for any open match through the other service, and must be given the one `a`
        // created through the first.
        var joined = other.JoinAvailableMatch(b.Token, new(MatchTypeKeys.UnrankedVsMatch, null, true)).Value;
        Assert.Equal(m.MatchId, joined.Match!.MatchId);
        _ = other.StartMatch(b.Token, new(m.MatchId, [b.Id, a.Id], "s1")).Value;
        _ = other.SubmitTurn(b.Token, new(m.MatchId, "s2")).Value;

        var seen = Service.GetMatch(a.Token, new(m.MatchId)).Value.Match;
        // The start puts the match at turn 1 and `b`'s single turn makes it 2, so it is `a`'s
        // move.
        Assert.Equal(("s2", true, 2), (seen.StateData, seen.CanSubmitTurn, seen.TurnNumber));
    }

    [StorageFact]
    public void ConcurrentWritersOnOneFileLoseNoUpdate()
    {
        var services = Enumerable.Range(0, 4).Select(_ => NewService()).ToList();
        var player = NewPlayer();
        // Each thread has a service of its own, so the updates can be kept apart only by the
        // database and not by a lock inside one service.
        Parallel.For(0, 4, i =>
        {
            for (var n = 0; n < 25; n++) _ = services[i].AddCurrencyBalance(player.Token, new("COINS", 1)).Value;
        });
        // 4 services times 25 additions of 1 make 100; two additions that read the same old
        // balance would leave less.
        Assert.Equal(100, Service.GetCurrencyBalance(player.Token).Value.Balances.Single().Balance);
    }

    [StorageFact]
    public void AWriteThatFailsPartWayLeavesNothingAndTheNextWriteGoesThrough()
    {
        // The challenged player's acceptance is written, then the start is refused for its turn order.
        var a = NewPlayer();
        var b = NewPlayer();
        var m = Service.CreateMatch(a.Token, new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [a.Id, b.Id] }).Value.Match;
        // The order names `a` twice and leaves out `b`, which makes it invalid.
        var refused = Service.StartMatch(b.Token, new(m.MatchId, [a.Id, a.Id], "s"));
        Assert.Equal(ErrorCodes.InvalidRequest, refused.Error!.ErrorCode);

        // Had the acceptance stayed, the challenger could now start the match.
        Assert.Equal(ErrorCodes.NotChallengedPlayer, Service.StartMatch(a.Token, new(m.MatchId, [a.Id, b.Id], "s")).Error!.ErrorCode);
        // The challenged player can still start with a proper order, so the refused try neither
        // used up the challenge nor left the database locked.
        _ = Service.StartMatch(b.Token, new(m.MatchId, [a.Id, b.Id], "s")).Value;
        Assert.Equal(MatchStates.InProgress, NewService().GetMatch(a.Token, new(m.MatchId)).Value.Match.State);
    }

    /// <summary>SQLite's own log, so on SQLite only.</summary>
    [Fact]
    public void TheWriteAheadLogIsCopiedBackWhileWritersKeepWriting()
    {
        // Each turn rewrites a few pages; without checkpoints the log would pass 20 MB here.
        var a = NewPlayer();
        var b = NewPlayer();
        var m = Service.CreateMatch(a.Token, new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [a.Id] }).Value.Match;
        _ = Service.JoinMatch(b.Token, new(m.MatchId)).Value;
        _ = Service.StartMatch(b.Token, new(m.MatchId, [a.Id, b.Id], "s")).Value;
        // The document goes in with every turn, so 2000 turns write about 4 MB of state alone,
        // before counting whole pages.
        var document = new string('x', 2048);
        for (var turn = 0; turn < 2000; turn++)
            _ = Service.SubmitTurn(turn % 2 == 0 ? a.Token : b.Token, new(m.MatchId, document)).Value;

        // The limit is 8 MiB, well under what an unchecked log would reach.
        Assert.True(new FileInfo(Db.Path + "-wal").Length < 8 << 20, $"log of {new FileInfo(Db.Path + "-wal").Length} bytes");
        // The start counts as turn 1 and 2000 turns follow. A fresh service reads the number, so
        // keeping the log short has lost no turn.
        Assert.Equal(2001, NewService().GetMatch(a.Token, new(m.MatchId)).Value.Match.TurnNumber);
    }

    [StorageFact]
    public void ServicesStartingTogetherOnANewFileCreateTheSchemaOnce()
    {
        using var fresh = new TestStorage();
        var services = new BackendService[4];
        // The constructors run side by side on an empty database, so each may find the schema
        // missing at the same moment.
        Parallel.For(0, 4, i => services[i] = new BackendService(fresh.Storage, Clock, fresh.Options(Options)));
        try
        {
            var p = NewPlayer(service: services[3]);
            // Initial rows inserted more than once would show here as a second metadata item or as
            // more than four match types.
            Assert.Single(services[0].GetMetadataDefinitions(p.Token).Value.Items);
            Assert.Equal(4, services[1].GetMatchTypeDefinitions(p.Token).Value.Total);
        }
        finally
        {
            // This runs before `fresh` is disposed at the end of the method, so the services let
            // go of the storage first.
            foreach (var s in services) s.Dispose();
        }
    }

    [StorageFact]
    public void DataSurvivesReopeningAndTheSchemaIsNotRecreated()
    {
        var p = NewPlayer();
        _ = Service.SetPlayerData(p.Token, new("Stats", "kept")).Value;
        // Open connections are dropped, so the next service has to work from what was really
        // stored.
        Db.ReleaseFiles();

        var reopened = NewService();
        Assert.Equal("kept", reopened.GetPlayerData(p.Token, new(["Stats"])).Value.Values.Single().Value);
        // Still one item: opening an existing database must not insert the initial rows again.
        Assert.Single(reopened.GetMetadataDefinitions(p.Token).Value.Items);
    }

    [StorageFact]
    public void ADatabaseFromANewerServiceIsRefused()
    {
        // 99 stands for a schema version higher than this service knows.
        Db.Execute("UPDATE schema_version SET version = 99");
        Db.ReleaseFiles();
        // The refusal comes from opening the service, before a call could touch data it might
        // misread.
        Assert.Throws<InvalidOperationException>(() => NewService());
    }

    /// <summary>
    /// Releasing one file closes every connection to it (SQLite removes the log when the last one closes)
    /// and none to another file, whose service goes on as it was.
    /// </summary>
    [Fact]
    public void ReleasingOneFileLeavesTheConnectionsToAnotherOpen()
    {
        using var other = new TempDatabase();
        var otherService = new BackendService(other.Path, Clock, Options);
        var mine = NewPlayer();
        var theirs = NewPlayer(service: otherService);
        _ = Service.SetPlayerData(mine.Token, new("Stats", "mine")).Value;
        // A write and a read, so that whatever connections either kind of call uses have been
        // opened before the release.
        _ = Service.GetPlayerData(mine.Token, new(["Stats"])).Value;
        _ = otherService.SetPlayerData(theirs.Token, new("Stats", "theirs")).Value;

        BackendService.ReleaseFiles(Db.Path);

        Assert.False(File.Exists(Db.Path + "-wal"), "a connection to the released file is still open");
        // Checked before the next call to the other service, which could open a new connection and
        // bring the log back.
        Assert.True(File.Exists(other.Path + "-wal"), "the other file's connections were closed too");
        Assert.Equal("theirs", otherService.GetPlayerData(theirs.Token, new(["Stats"])).Value.Values.Single().Value);
        // A released service is not finished: its next call opens the file again.
        Assert.Equal("mine", Service.GetPlayerData(mine.Token, new(["Stats"])).Value.Values.Single().Value);
    }

    /// <summary>A file's own rights, so on SQLite only; a PostgreSQL server keeps its own files.</summary>
    [Fact]
    public void TheDatabaseFilesAreForTheirOwnerOnly()
    {
        // Unix file modes do not exist on Windows.
        if (OperatingSystem.IsWindows()) return;
        var p = NewPlayer();
        // The write makes sure that the log and shared-memory files exist beside the database when
        // their rights are read.
        _ = Service.SetPlayerData(p.Token, new("Stats", "x")).Value;
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;
        foreach (var f in new[] { Db.Path, Db.Path + "-wal", Db.Path + "-shm" }) Assert.Equal((UnixFileMode)0, File.GetUnixFileMode(f) & others);

        using var loose = new TempDatabase();
        // An empty file counts as a new database to SQLite, so the service takes over a file that
        // already has rights of its own.
        File.WriteAllBytes(loose.Path, []);
        // Set explicitly to 0644, so that the test does not depend on the process's umask.
        File.SetUnixFileMode(loose.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        _ = new BackendService(loose.Path, Clock, Options);
        // Opening must tighten the existing file to 0600, not just create new files that way.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(loose.Path));
    }

    /// <summary>The first versions were SQLite's alone, so on SQLite only.</summary>
    [Fact]
    public void AFirstVersionDatabaseKeepsItsDevicesAndSessionsButNoDeviceIdInTheClear()
    {
        using var old = new TempDatabase();
        const string player = "0123456789ABCDEF0123456789ABCDEF";
        const string token = "an-old-session-token";
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={old.Path}"))
        {
            c.Open();
            using var tx = c.BeginTransaction();
            var db = new SqliteDb(c, tx);
            // The version row is what tells the service that this database needs upgrading.
            db.Exec("CREATE TABLE schema_version (version INTEGER NOT NULL); INSERT INTO schema_version VALUES (1);");
            SqliteSchema.CreateVersion1(db);
            db.Exec("INSERT INTO players (id, secret_hash, date_created) VALUES (@p, x'00', 0)", ("@p", player));
            db.Exec("INSERT INTO devices (device_id, platform, player_id) VALUES ('old-phone-id', 'ANDROID', @p)", ("@p", player));
            // Sessions are stored by the token's digest, so the plain token can still be used to
            // call the service below. The expiry lies 20 days after `Start`, so an upgrade that
            // kept the session leaves it valid.
            db.Exec("INSERT INTO sessions (token_hash, player_id, expires) VALUES (@h, @p, @x)",
                ("@h", Tokens.Digest(token)), ("@p", player), ("@x", Start.AddDays(20).Ticks));
            tx.Commit();
        }
        // Disposing the connection merely returns it to the provider's pool; this closes it before
        // the service opens the file.
        BackendService.ReleaseFiles(old.Path);

        var service = new BackendService(old.Path, Clock, Options);

        // The old device id must still lead to the same player, although the upgrade removes the
        // column that held it.
        Assert.Equal(player, service.LogInUsingMobileDevice(new("old-phone-id", "ANDROID", false)).Value.ChilliConnectId);
        Assert.Equal(player, service.GetPlayerDetails(token).Value.ChilliConnectId);
        BackendService.ReleaseFiles(old.Path);
        using var check = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={old.Path}");
        check.Open();
        using var cmd = check.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM pragma_table_info('devices') WHERE name = 'device_id'";
        // SQLite integers arrive as boxed `long`, hence the cast and `0L`.
        Assert.Equal(0L, (long)cmd.ExecuteScalar()!);
    }
}
