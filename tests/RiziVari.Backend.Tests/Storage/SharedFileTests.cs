namespace RiziVari.Backend.Tests.Storage;

public class SharedFileTests : BackendTest
{
    [Fact]
    public void TwoServicesOnOneFilePlayAMatchAgainstEachOther()
    {
        var other = NewService();
        var a = NewPlayer(service: Service);
        var b = NewPlayer(service: other);
        var m = Service.CreateMatch(a.Token, new CreateMatchRequest { MatchTypeKey = MatchTypeKeys.UnrankedVsMatch, Players = [a.Id] }).Value.Match;

        var joined = other.JoinAvailableMatch(b.Token, new(MatchTypeKeys.UnrankedVsMatch, null, true)).Value;
        Assert.Equal(m.MatchId, joined.Match!.MatchId);
        _ = other.StartMatch(b.Token, new(m.MatchId, [b.Id, a.Id], "s1")).Value;
        _ = other.SubmitTurn(b.Token, new(m.MatchId, "s2")).Value;

        var seen = Service.GetMatch(a.Token, new(m.MatchId)).Value.Match;
        Assert.Equal(("s2", true, 2), (seen.StateData, seen.CanSubmitTurn, seen.TurnNumber));
    }

    [Fact]
    public void ConcurrentWritersOnOneFileLoseNoUpdate()
    {
        var services = Enumerable.Range(0, 4).Select(_ => NewService()).ToList();
        var player = NewPlayer();
        Parallel.For(0, 4, i =>
        {
            for (var n = 0; n < 25; n++) _ = services[i].AddCurrencyBalance(player.Token, new("COINS", 1)).Value;
        });
        Assert.Equal(100, Service.GetCurrencyBalance(player.Token).Value.Balances.Single().Balance);
    }

    [Fact]
    public void ServicesStartingTogetherOnANewFileCreateTheSchemaOnce()
    {
        using var fresh = new TempDatabase();
        var services = new BackendService[4];
        Parallel.For(0, 4, i => services[i] = new BackendService(fresh.Path, Clock, Options));
        var p = NewPlayer(service: services[3]);
        Assert.Single(services[0].GetMetadataDefinitions(p.Token).Value.Items);
        Assert.Equal(4, services[1].GetMatchTypeDefinitions(p.Token).Value.Total);
    }

    [Fact]
    public void DataSurvivesReopeningAndTheSchemaIsNotRecreated()
    {
        var p = NewPlayer();
        _ = Service.SetPlayerData(p.Token, new("Stats", "kept")).Value;
        BackendService.ReleaseFiles();

        var reopened = NewService();
        Assert.Equal("kept", reopened.GetPlayerData(p.Token, new(["Stats"])).Value.Values.Single().Value);
        Assert.Single(reopened.GetMetadataDefinitions(p.Token).Value.Items);
    }

    [Fact]
    public void ADatabaseFromANewerServiceIsRefused()
    {
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Db.Path}"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE schema_version SET version = 99";
            cmd.ExecuteNonQuery();
        }
        BackendService.ReleaseFiles();
        Assert.Throws<InvalidOperationException>(() => NewService());
    }
}
