using System.Globalization;
using System.Numerics;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Hosting;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Backend.Host;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Testing;
using RiziVari.Game.Tests.Online;

namespace RiziVari.Game.Tests.Games;

/// <summary>
/// Two copies of the game's executable, each on its own data folder, play one head-to-head match to the end by
/// themselves: against one backend host on a loopback port, and against the embedded backend on one shared
/// database file. Checked afterwards: both folders hold the same finished record, every replay seen is the turn
/// its player recorded, what each player was paid, and the season board the finishing player was shown.
/// </summary>
[TestKind(TestKind.ProcessAndHttp)]
public sealed class HeadToHeadProcessTests : OnlineTest
{
    private const int CourseSeed = 7;
    private const int CourseLength = 5;

    /// <summary>A guard against a hang, far beyond a match's few seconds, for a loaded machine.</summary>
    private static readonly TimeSpan Guard = TimeSpan.FromMinutes(4);

    private readonly List<GameProcess> games = new();
    private WebApplication? host;

    public override void Dispose()
    {
        foreach (var g in games) g.Dispose();
        if (host is not null)
        {
            host.StopAsync().GetAwaiter().GetResult();
            ((IAsyncDisposable)host).DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        base.Dispose();
    }

    private GameProcess Launch(string name, bool recordedPutts, IEnumerable<string> backend)
    {
        var folder = Path.Combine(DataFolder, name);
        GameProcess.PastTheTutorial(folder);
        var args = new List<string> { "--headless", "--frames", "5000000", "--data-dir", folder, "--autoplay-match", "--course-seed", CourseSeed.ToString(CultureInfo.InvariantCulture) };
        // Only one side putts as recorded, so the two play the course apart and one of them wins.
        if (recordedPutts) args.AddRange(["--putts", FixtureGolfer.FixturesFolder]);
        args.AddRange(backend);
        var game = new GameProcess(name, folder, args);
        games.Add(game);
        return game;
    }

    /// <summary>Ann searches and finds nobody, so her match exists after her first hole; then Bob's search finds it. Both play on to the end.</summary>
    private (GameProcess Ann, GameProcess Bob, string MatchId) PlayWholeMatch(IEnumerable<string> backend)
    {
        var deadline = DateTime.UtcNow + Guard;
        var ann = Launch("ann", false, backend);
        var matchId = ann.WaitFor("MATCH", deadline);
        Assert.True(matchId is not null, "ann made no match: " + ann.Describe());
        var bob = Launch("bob", true, backend);
        foreach (var game in new[] { ann, bob })
        {
            Assert.True(game.WaitForExit(deadline), "the match did not end in time: " + game.Describe());
            Assert.True(game.ExitCode == 0 && game.Said("DONE").Any(), game.Describe());
            Assert.Empty(game.Said("ERROR"));
        }
        Assert.Equal(matchId, bob.Said("MATCH").Single());
        return (ann, bob, matchId!);
    }

    /// <summary>The finished record as the data folder keeps it.</summary>
    private static RiziVariGame StoredRecord(GameProcess game, string playerId, string matchId)
    {
        AppData.SetRoot(game.Folder);
        Preferences.Reset();
        ChilliConnectManager.CompleteLogin(playerId, game.Name);
        GamesManager.LoadFromDisk();
        var stored = GamesManager.GetMatchHistory().SingleOrDefault(m => m.MatchId == matchId);
        Assert.True(stored is not null, game.Name + " keeps no finished record of the match");
        return stored!.game;
    }

    private void CheckMatch(GameProcess ann, GameProcess bob, string matchId, Func<string[], Dictionary<string, long>> seasonScores)
    {
        ComponentTypes.RegisterAssembly(typeof(BallPhysics).Assembly);
        LocalisationManager.LoadStrings(LocalisationTable.Load("global"));
        LocalisationManager.LoadStrings(LocalisationTable.Load("en"));
        var annId = ann.Said("PLAYER").Single();
        var bobId = bob.Said("PLAYER").Single();

        // Both folders hold the same finished game: the creator first, ten turns, five holes.
        var records = new[] { StoredRecord(ann, annId, matchId), StoredRecord(bob, bobId, matchId) };
        var record = records[0];
        Assert.Equal(SavableData<RiziVariGame>.SaveToJson(record), SavableData<RiziVariGame>.SaveToJson(records[1]));
        Assert.Equal(MatchAutoplay.Digest(SavableData<RiziVariGame>.SaveToJson(record)), ann.Said("DONE").Single());
        Assert.Equal(ann.Said("DONE").Single(), bob.Said("DONE").Single());
        Assert.True(record.IsComplete);
        Assert.Equal([annId, bobId], record.playerIds);
        Assert.Equal(2 * CourseLength, record.turns.Count);

        // The course is drawn with the seed, not the clock: the creator's five holes over her worlds, of which she
        // played the first; the joiner's refill of the other four over the joined filter, from the end backwards,
        // without the first hole. Both new players own the same worlds, so the two filters are the one the record keeps.
        WorldsFixture.Install();
        Assert.Equal(CourseLength, record.course.Count);
        Assert.Equal(CourseManager.GenerateCourse(CourseLength, record.WorldFilter, CourseSeed)[0], record.course[0]);
        var refill = CourseManager.GenerateRemainingHoles([record.course[0]], CourseLength - 1, record.WorldFilter, CourseSeed);
        Assert.Equal(refill, Enumerable.Range(1, CourseLength - 1).Select(i => record.course[CourseLength - i]).ToList());

        // Every replay either side watched is the opponent's recorded turn, and a ball left on the course stops
        // exactly where the recording left it. Each hole but the creator's first is replayed once.
        var replays = ann.Said("REPLAYED").Concat(bob.Said("REPLAYED")).Select(l => l.Split(' ')).ToList();
        Assert.Equal(CourseLength, replays.Count);
        foreach (var r in replays)
        {
            var player = int.Parse(r[0], CultureInfo.InvariantCulture);
            var recorded = record.GetTurnForPlayerOnHoleIndex(record.playerIds[player], int.Parse(r[1], CultureInfo.InvariantCulture))!;
            Assert.Equal(MatchAutoplay.Digest(SavableData<Turn>.SaveToJson(recorded)), r[2]);
            var last = recorded.LastKeyframe;
            Assert.Equal(last.KeyframeType.ToString(), r[3]);
            var end = new Vector3(float.Parse(r[4], CultureInfo.InvariantCulture), float.Parse(r[5], CultureInfo.InvariantCulture), float.Parse(r[6], CultureInfo.InvariantCulture));
            if (last.KeyframeType != KeyframeType.EnterHole) Assert.Equal(last.ballKeyframe.Point, end);
        }

        // What each was paid: the prize kind and reward text on the finished card, and the same points on the season board.
        var prizes = CasualVsGameController.headToHeadPrizes;
        var season = seasonScores([annId, bobId]);
        foreach (var (game, id) in new[] { (ann, annId), (bob, bobId) })
        {
            var prize = PrizeDisplayHelper.GetPrize(record, id);
            Assert.Equal($"{prize} {PrizeDisplayHelper.GetRewardString(prize)}", game.Said("RESULT").Single());
            var points = record.IsTied ? prizes.tie : record.GetWinner() == id ? prizes.win : Math.Max(0, prizes.lose);
            Assert.Equal(points, season.GetValueOrDefault(id));
        }

        // The player who ended the match saw the season board refreshed with the points just added.
        var finisher = record.turns[^1].PlayerId == annId ? ann : bob;
        Assert.Single(finisher.Said("COMPLETED"));
        var shown = finisher.Said("SEASON").SingleOrDefault();
        Assert.True(shown is not null, "the season board was not refreshed after the match: " + finisher.Describe());
        var finisherId = finisher == ann ? annId : bobId;
        Assert.Equal(season.TryGetValue(finisherId, out var score) ? score.ToString(CultureInfo.InvariantCulture) : "none", shown);
    }

    private Dictionary<string, long> SeasonBoard(BackendClient client, CallbackQueue queue, string[] players)
    {
        Call<LogInUsingMobileDeviceRequest, LoginResponse>(client.PlayerAccounts.LogInUsingMobileDevice, new("device-referee", "ANDROID", true), queue);
        var board = LeaderboardKeys.SeasonFor(CasualVsGameController.GetMatchType());
        return Call<GetScoresForChilliConnectIdsRequest, GetScoresForChilliConnectIdsResponse>(client.Leaderboards.GetScoresForChilliConnectIds,
            new(board, players), queue).Scores.ToDictionary(x => x.ChilliConnectId, x => x.Score);
    }

    [Fact]
    public void TwoGameProcessesPlayAWholeMatchThroughOneBackendHost()
    {
        host = BackendHost.Create([
            "--urls", "http://127.0.0.1:0", $"--Backend:DatabasePath={DatabasePath}", "--Backend:Pbkdf2Iterations=10",
            "--Backend:MatchOfTheDayTypeKey=", "--Logging:LogLevel:Default=Warning",
        ]);
        host.Start();
        var address = host.Urls.Single();

        var (ann, bob, matchId) = PlayWholeMatch(["--backend", address]);

        var queue = new CallbackQueue();
        var client = BackendClient.ForServer(new Uri(address), queue);
        Own(client);
        CheckMatch(ann, bob, matchId, players => SeasonBoard(client, queue, players));
    }

    [Fact]
    public void TwoGameProcessesPlayAWholeMatchOnOneEmbeddedDatabaseFile()
    {
        var (ann, bob, matchId) = PlayWholeMatch(["--database", DatabasePath]);

        CheckMatch(ann, bob, matchId, players => SeasonBoard(NewClient(), Queue, players));
    }
}
