using BenchmarkDotNet.Attributes;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Matches;

namespace RiziVari.Bench;

/// <summary>
/// Writing the games file in the middle of a hole, of a player with a full history of ten finished games,
/// two games waiting on bots and the game in play on its third hole (about 240 KB): what a safe keyframe
/// costs the frame, and the whole flushed write.
/// </summary>
[MemoryDiagnoser]
public class GamesFileBench
{
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "rizivari-bench-gamesfile-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        AppData.SetRoot(folder);
        GamesManager.Clear();
        for (var g = 0; g < GamesManager.GameHistoryLimit; g++)
        {
            var done = Game("done" + g, 10);
            GamesManager.savedGames.matchGamesHistory.Add(new RiziVariMatchGame(done, done.gameId, "UNRANKED_VS_MATCH", "COMPLETED", 10, true));
        }
        GamesManager.savedGames.localGames.Add(Game("waiting1", 4));
        GamesManager.savedGames.localGames.Add(Game("waiting2", 6));
        GamesManager.savedGames.localGames.Add(Game("playing", 5));
        GamesManager.SaveToDisk();
        Console.WriteLine($"// games file: {new FileInfo(Directory.GetFiles(folder, "*" + GamesManager.fileName).Single()).Length} bytes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BackgroundWrites.WaitForPending();
        Directory.Delete(folder, true);
    }

    /// <summary>A game of two players with the given number of played turns, each of three putts with a few bounces.</summary>
    private static RiziVariGame Game(string id, int turns)
    {
        var game = new RiziVariGame
        {
            gameId = id + "-0f8fad5b-d9cb-469f-a165-70867728950e",
            gameType = RiziVariGame.GameType.SinglePlayer,
            world = "RiziVari",
            worldFilterIds = [WorldId.RiziVari],
            course = ["RiziVari_1", "RiziVari_2", "RiziVari_3", "RiziVari_4", "RiziVari_5"],
            playerIds = ["8EB2A9B5DFE84EA8BC93AA657454957A", "AUTOMATON_Charlie"],
        };
        for (var t = 0; t < turns; t++)
        {
            var turn = new Turn(game, t % 2, t / 2, 8);
            var time = 150;
            turn.AddKeyframe(HoleKeyframe.FromValues(KeyframeType.Spawn, time, point: new KeyframeVector3(0, 50, 250)), HoleState.Empty);
            for (var putt = 0; putt < 3; putt++)
            {
                var state = HoleState.Empty;
                state.strokeCount = putt + 1;
                state.bonusCoins = putt * 5;
                if (putt > 0) state.collectedTokenIds.Add(1);
                time += 400;
                var from = new KeyframeVector3(putt * 150, 50, 250 + putt * 700);
                turn.AddKeyframe(HoleKeyframe.FromValues(KeyframeType.Putt, time, point: from, velocity: new KeyframeVector3(20, 0, 1250)), state);
                turn.AddKeyframe(HoleKeyframe.FromValues(KeyframeType.Impulse, time, point: from, velocity: new KeyframeVector3(20, 0, 1250)), state);
                for (var bounce = 0; bounce < 2; bounce++)
                    turn.AddKeyframe(HoleKeyframe.FromValues(KeyframeType.Impulse, time += 60, point: from, velocity: new KeyframeVector3(-310, 0, 825)), state);
                var kind = putt == 2 ? KeyframeType.EnterHole : KeyframeType.AtRest;
                turn.AddKeyframe(HoleKeyframe.FromValues(kind, time += 200, point: new KeyframeVector3(250, 50, 900 + putt * 700)), state);
            }
            game.turns.Add(turn);
        }
        return game;
    }

    /// <summary>What a safe keyframe costs the frame: the file's text taken and handed to the writer thread.</summary>
    [Benchmark]
    public void AtASafeKeyframe() => GamesManager.SaveToDiskInBackground();

    /// <summary>The whole write on the calling thread, flushed to disk, as the saves on pause and quit do it.</summary>
    [Benchmark]
    public void WrittenAndFlushed() => GamesManager.SaveToDisk();
}
