using System.Numerics;
using Microsoft.AspNetCore.Builder;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Host;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Tests.Online;

namespace RiziVari.Game.Tests.Games;

/// <summary>
/// Two players, each with a data folder and a client of his own, against one backend host on a loopback
/// port: a whole head-to-head match played hole by hole with scripted putts through the running flow.
/// </summary>
public sealed class HeadToHeadMatchTests : OnlineTest
{
    private readonly WebApplication host;
    private readonly Uri address;
    private readonly HeadlessHost frames = new(1.0 / 60);

    private sealed record Device(string Name, string Folder, BackendClient Client, CallbackQueue Queue, string Id);

    private readonly List<string> logged = new();

    public HeadToHeadMatchTests()
    {
        CourseManager.fixedSeed = 42; // one known course on every run
        Log.AddSink(e => { if (e.Level >= LogLevel.Warning) logged.Add(e.Message); });
        host = BackendHost.Create([
            "--urls", "http://127.0.0.1:0", $"--Backend:DatabasePath={DatabasePath}", "--Backend:Pbkdf2Iterations=10",
            "--Backend:MatchOfTheDayTypeKey=", "--Logging:LogLevel:Default=Warning",
        ]);
        host.StartAsync().GetAwaiter().GetResult();
        address = new Uri(host.Urls.Single());
    }

    public override void Dispose()
    {
        CourseManager.fixedSeed = null;
        ChilliConnectManager.ChilliConnect = null;
        host.StopAsync().GetAwaiter().GetResult();
        ((IAsyncDisposable)host).DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    private Device NewDevice(string name)
    {
        var queue = new CallbackQueue();
        var client = BackendClient.ForServer(address, queue);
        Own(client);
        var id = Call<LogInUsingMobileDeviceRequest, LoginResponse>(client.PlayerAccounts.LogInUsingMobileDevice, new("device-" + name, "ANDROID", true), queue).ChilliConnectId;
        var folder = Path.Combine(DataFolder, name);
        Directory.CreateDirectory(folder);
        return new Device(name, folder, client, queue, id);
    }

    /// <summary>The device opens the game: its folder and stored games, its login, the menus' hub and popups.</summary>
    private void StartOn(Device device)
    {
        ChilliConnectManager.ChilliConnect = null; // the reset would close the other device's client
        Engine.Reset();
        Layers.Reset();
        LayerManager.DefineLayers();
        GolfLayers.Define();
        AppData.SetRoot(device.Folder);
        Preferences.Reset();
        ChilliConnectManager.ChilliConnect = device.Client;
        ChilliConnectManager.CompleteLogin(device.Id, device.Name);
        ComponentTypes.RegisterAssembly(typeof(BallPhysics).Assembly);
        LocalisationManager.LoadStrings(LocalisationTable.Load("global"));
        LocalisationManager.LoadStrings(LocalisationTable.Load("en"));
        WorldsFixture.Install().SceneObject.KeepAcrossSceneLoads();
        SceneObject.Instantiate(ContentDatabase.LoadTemplate("PopupRoot")).KeepAcrossSceneLoads();
        new SceneObject("Game Flow").AddComponent<CommonController>();
        GamesManager.LoadFromDisk();
        var listed = false;
        GamesManager.GetLatestMinimalMatches(() => listed = true, () => listed = true);
        Pump(device, () => listed && !GamesManager.IsRetreivingData);
    }

    /// <summary>Frames with the device's backend callbacks, until the condition holds.</summary>
    private void Pump(Device device, Func<bool> done, int maxFrames = 20000)
    {
        var i = 0;
        var reached = done();
        for (; i < maxFrames && !reached; i++)
        {
            device.Queue.RunPendingCallbacks();
            frames.Run(1);
            // Waiting on the host: give its answer time to arrive without spending the frame budget.
            if (!TurnController.IsTakingTurn && !ReplayController.IsReplay) Thread.Sleep(1);
            reached = done();
        }
        Assert.True(reached, $"the flow did not get there after {i} frames: error {CasualVsGameController.LastError}, scene {SceneManager.ActiveScene.Name}, mode {CommonController.IsValid}, turn {SceneObject.FindFirst<TurnController>() is not null}, cam {SceneObject.FindFirst<ActionCamera>() is not null}, balls {SceneObject.FindAll<BallPhysics>(includeInactive: true).Count()}, popups {SceneObject.FindAll<UniversalPopup>().Count()} course {string.Join(",", CasualVsGameController.currentMatchGame?.game.course ?? [])} " +
            string.Join(" | ", logged.TakeLast(8)) + (LogFile.LogFileFullPath is { } log && File.Exists(log) ? string.Join(" / ", File.ReadAllLines(log).Where(l => l.Contains("Error")).TakeLast(4)) : ""));
    }

    private static Vector2 Screen(Vector3 world)
    {
        var s = CameraController.RenderCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Places the ball and putts at the cup until the hole ends (sunk or at the stroke limit).</summary>
    private void PlayScriptedHole(Device device)
    {
        Pump(device, () => TurnController.IsTakingTurn);
        // The hole's recorded putts, the way the hole solver sank it; past them, straight at the cup.
        var scene = SceneManager.ActiveScene.Name;
        var me = LocalPlayer.GetPlayerId();
        var turn = CasualVsGameController.currentMatchGame!.game.GetTurnsForPlayer(me).Last(t => !t.Complete);
        var golfer = new SceneObject("Golfer").AddComponent<FixtureGolfer>();
        golfer.ball = TurnController.ballPhysics;
        golfer.turn = turn;
        if (File.Exists(FixtureGolfer.FixturePath(scene))) golfer.putts.AddRange(FixtureGolfer.Putts(scene));
        Pump(device, () => !TurnController.IsTakingTurn);
    }

    /// <summary>Taps the newest shown popup button that reads the text, as the player would.</summary>
    private static bool Tap(string textKey, HashSet<UniversalPopupButton> tapped)
    {
        var text = LocalisationManager.GetLocalisedString(textKey);
        var button = SceneObject.FindAll<UniversalPopupButton>().LastOrDefault(b => b.text?.Text == text && !tapped.Contains(b));
        if (button is null || !tapped.Add(button)) return false;
        button.OnClick();
        return true;
    }

    /// <summary>
    /// Plays the device's holes of this turn: continue on each scorecard, a scripted hole each time one is
    /// played, until the turn has gone to the backend. Answers the opponent turns replayed on the way.
    /// </summary>
    private List<(Turn Replayed, Vector3 BallAtEnd)> PlayMyTurn(Device device)
    {
        var replays = new List<(Turn, Vector3)>();
        CasualVsGameController.onOpponentTurnReplayed += t => replays.Add((t, SceneObject.FindFirst<BallPhysics>(includeInactive: true)!.Position));
        var sent = false;
        CasualVsGameController.onTurnSubmitted += _ => sent = true;
        var tapped = new HashSet<UniversalPopupButton>();
        for (var guard = 0; guard < 6 && !sent; guard++)
        {
            Pump(device, () => sent || TurnController.IsTakingTurn || Tap("ID_CONTINUE", tapped));
            if (TurnController.IsTakingTurn) PlayScriptedHole(device);
        }
        Pump(device, () => sent);
        GamesManager.SaveToDisk();
        return replays;
    }

    /// <summary>A ball left on the course lies exactly where the recording left it; a sunk one is in the cup.</summary>
    private static void AssertReplayEndedWhereRecorded((Turn Replayed, Vector3 BallAtEnd) replay)
    {
        var last = replay.Replayed.LastKeyframe;
        if (last.KeyframeType != KeyframeType.EnterHole) Assert.Equal(last.ballKeyframe.Point, replay.BallAtEnd);
    }

    [Fact]
    public void TwoPlayersPlayAWholeMatchAndBothSeeTheSameRecordsReplaysAndOutcome()
    {
        var ann = NewDevice("ann");
        var bob = NewDevice("bob");

        // Ann finds nobody: she plays hole 1 at once and the match exists after it.
        StartOn(ann);
        CasualVsGameController.Ensure()!.StartGameWithSelectedWorld(nameof(WorldId.RiziVari));
        Pump(ann, () => TurnController.IsTakingTurn);
        PlayScriptedHole(ann);
        Pump(ann, () => GamesManager.GetMinimalMatches().Count == 1);
        var matchId = GamesManager.GetMinimalMatches()[0].MatchId;
        Assert.Equal(MatchStates.Waiting, GamesManager.GetMinimalMatch(matchId)!.State);
        var annHole1 = SavableData<Turn>.SaveToJson(GamesManager.GetMatchGame(matchId)!.game.turns[0]);
        GamesManager.SaveToDisk();

        // Bob's search finds her match; he takes the placeholder's seat and first sees her hole 1 replayed.
        StartOn(bob);
        CasualVsGameController.Ensure()!.StartGameWithSelectedWorld(nameof(WorldId.RiziVari));
        Pump(bob, () => GamesManager.HasMinimalMatch(matchId));
        var replays = PlayMyTurn(bob);
        var seenByBob = Assert.Single(replays);
        Assert.Equal(annHole1, SavableData<Turn>.SaveToJson(seenByBob.Replayed));
        AssertReplayEndedWhereRecorded(seenByBob);

        var allReplays = new List<Turn> { seenByBob.Replayed };
        for (var round = 0; round < 8 && GamesManager.GetMatchHistory().Count == 0; round++)
        {
            var device = round % 2 == 0 ? ann : bob;
            StartOn(device);
            if (!GamesManager.HasMinimalMatch(matchId)) break;
            CasualVsGameController.ResumeMatch(matchId);
            foreach (var replay in PlayMyTurn(device))
            {
                AssertReplayEndedWhereRecorded(replay);
                allReplays.Add(replay.Replayed);
            }
        }

        // Both sides hold the finished game, turn for turn the same, and the backend holds its outcome.
        var records = new List<RiziVariGame>();
        foreach (var device in new[] { ann, bob })
        {
            StartOn(device);
            var fetched = Call<GetMatchRequest, MatchResponse>(device.Client.AsyncMultiplayer.GetMatch, new GetMatchRequest(matchId), device.Queue).Match;
            Assert.Equal(MatchStates.Completed, fetched.State);
            GamesManager.UpdateMatch(fetched);
            var stored = GamesManager.GetMatchGame(matchId);
            Assert.NotNull(stored);
            records.Add(stored!.game);
            var outcome = fetched.OutcomeData!;
            var game = stored.game;
            Assert.True(game.IsComplete);
            if (game.IsTied) Assert.Equal("true", outcome[OutcomeKeys.Tied]);
            else
            {
                Assert.Equal(game.GetWinner(), outcome[OutcomeKeys.Winner]);
                Assert.Equal(game.playerIds.Single(p => p != game.GetWinner()), outcome[OutcomeKeys.Loser]);
            }
        }
        Assert.Equal(SavableData<RiziVariGame>.SaveToJson(records[0]), SavableData<RiziVariGame>.SaveToJson(records[1]));

        // The season ranking counts the result: the winner's points, a loser never below nought, a tie for both.
        var board = RiziVari.Backend.Contracts.Leaderboards.LeaderboardKeys.SeasonFor(CasualVsGameController.GetMatchType());
        var season = Call<RiziVari.Backend.Contracts.Leaderboards.GetScoresForChilliConnectIdsRequest, RiziVari.Backend.Contracts.Leaderboards.GetScoresForChilliConnectIdsResponse>(
            ann.Client.Leaderboards.GetScoresForChilliConnectIds, new(board, [ann.Id, bob.Id]), ann.Queue).Scores.ToDictionary(x => x.ChilliConnectId, x => x.Score);
        var prizes = CasualVsGameController.headToHeadPrizes;
        var final = records[0];
        foreach (var player in final.playerIds)
            Assert.Equal(final.IsTied ? prizes.tie : final.GetWinner() == player ? prizes.win : Math.Max(0, prizes.lose), season.GetValueOrDefault(player));
        Assert.Equal([ann.Id, bob.Id], records[0].playerIds);
        Assert.Equal(CourseManager.GenerateCourse(5, WorldsFixture.Filter(WorldId.RiziVari), 42)[0], records[0].course[0]);
        Assert.Equal(10, records[0].turns.Count);
        // Every turn a player saw replayed is the turn its player recorded, byte for byte.
        foreach (var replayed in allReplays)
        {
            var recorded = records[0].GetTurnForPlayerOnHoleIndex(replayed.playerIndex, replayed.holeIndex)!;
            Assert.Equal(SavableData<Turn>.SaveToJson(recorded), SavableData<Turn>.SaveToJson(replayed));
        }
        Assert.Equal(5, allReplays.Count);
    }
}
