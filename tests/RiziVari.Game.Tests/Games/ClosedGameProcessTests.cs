using System.Globalization;
using System.Numerics;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Tests.Online;

namespace RiziVari.Game.Tests.Games;

/// <summary>
/// The game's executable plays a single-player hole by itself and is ended mid-hole, as the system ends it
/// (SIGKILL, SIGTERM, SIGINT), on the tee before the first putt, while that putt rolls, or once it rests.
/// Relaunched on the same data folder, the Play menu offers the game, and the hole goes on from the last safe
/// keyframe with the strokes, coins and tokens of that moment, and plays out to its end.
/// </summary>
[TestKind(TestKind.ProcessAndHttp)]
public sealed class ClosedGameProcessTests : OnlineTest
{
    // A course whose first hole, with the golfer's aim at the cup, collects a coin before the first putt rests.
    private const int CourseSeed = 5;

    // A course whose first hole the recorded putts sink in one, through its coin.
    private const int HoleInOneSeed = 20;

    /// <summary>A guard against a hang, far beyond the few seconds a hole takes, for a loaded machine.</summary>
    private static readonly TimeSpan Guard = TimeSpan.FromMinutes(3);

    private readonly List<GameProcess> games = new();

    public override void Dispose()
    {
        foreach (var g in games) g.Dispose();
        base.Dispose();
    }

    /// <summary>Where a hole stood: the game, the hole, its strokes, coins and tokens, and the ball's keyframe and point.</summary>
    private sealed record Moment(string GameId, int HoleIndex, string HoleId, int Strokes, int Coins, string Tokens, string Keyframe, Vector3 Point)
    {
        public static Moment Parse(string line)
        {
            var f = line.Split(' ');
            static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
            return new Moment(f[0], int.Parse(f[1], CultureInfo.InvariantCulture), f[2], int.Parse(f[3], CultureInfo.InvariantCulture),
                int.Parse(f[4], CultureInfo.InvariantCulture), f[5], f[6], new Vector3(F(f[7]), F(f[8]), F(f[9])));
        }
    }

    private GameProcess Launch(string folder, string stop, bool holeInOne)
    {
        List<string> args = ["--headless", "--frames", "5000000", "--data-dir", folder, "--autoplay-hole", stop,
            "--course-seed", (holeInOne ? HoleInOneSeed : CourseSeed).ToString(CultureInfo.InvariantCulture)];
        if (holeInOne) args.AddRange(["--putts", FixtureGolfer.FixturesFolder]);
        var game = new GameProcess(stop, folder, args);
        games.Add(game);
        return game;
    }

    private static RiziVariGame StoredGame(string folder, string playerId, string gameId)
    {
        var path = Path.Combine(folder, SaveFileSystem.GetPlayerSpecificFileName(playerId, GamesManager.fileName));
        var stored = JsonFieldSerializer.Deserialize<GamesManagerData>(File.ReadAllText(path));
        var game = stored.localGames.SingleOrDefault(g => g.gameId == gameId);
        Assert.True(game is not null, "the games file holds no game " + gameId);
        return game!;
    }

    [Theory]
    [InlineData("tee", "KILL", false)]
    [InlineData("rolling", "KILL", false)]
    [InlineData("rest", "KILL", false)]
    [InlineData("tee", "TERM", false)]
    [InlineData("rolling", "TERM", false)]
    [InlineData("rest", "TERM", false)]
    [InlineData("rolling", "INT", false)]
    // The resumed putt sinks: the turn must hear it, or the hole never ends.
    [InlineData("rolling", "KILL", true)]
    public void A_single_player_game_ended_by_the_system_mid_hole_is_offered_again_and_resumes_at_its_last_safe_keyframe(string stop, string signal, bool holeInOne)
    {
        var deadline = DateTime.UtcNow + Guard;
        var folder = Path.Combine(DataFolder, "player");
        GameProcess.PastTheTutorial(folder);

        // The first launch starts a game and holds still at the stop; the system ends it there.
        var first = Launch(folder, stop, holeInOne);
        var atLine = first.WaitFor("AT", deadline);
        Assert.True(atLine is not null, "the hole never reached the stop: " + first.Describe());
        Assert.Contains("NEW", first.Lines);
        var at = Moment.Parse(atLine![(stop.Length + 1)..]);
        var expectedKeyframe = stop switch { "tee" => "Spawn", "rolling" => "Putt", _ => "AtRest" };
        Assert.Equal(expectedKeyframe, at.Keyframe);
        Assert.Equal(stop == "tee" ? 0 : 1, at.Strokes);
        if (stop == "rest") Assert.True(at.Coins > 0 && at.Tokens != "-", "the fixture's first putt no longer collects a coin: " + atLine);
        var playerId = first.Said("PLAYER").Single();
        first.Signal(signal);
        Assert.True(first.WaitForExit(deadline), "the game did not end on " + signal + ": " + first.Describe());
        // A kill leaves no chance to save; the other signals run the game's own quit, which ends the process normally.
        if (signal == "KILL") Assert.NotEqual(0, first.ExitCode);
        else Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode} after {signal}: {first.Describe()}");
        var left = StoredGame(folder, playerId, at.GameId);
        var leftTurn = left.GetTurnForPlayerOnHoleIndex(playerId, at.HoleIndex);
        Assert.True(leftTurn is not null, "the games file holds no turn of the hole: " + first.Describe());
        Assert.Equal(expectedKeyframe, leftTurn!.GetLastSafeSpawnKeyframe()!.KeyframeType.ToString());
        // The quit's save holds the roll that was under way; a kill leaves what the last safe keyframe wrote.
        if (stop == "rolling") Assert.Equal(signal == "KILL", leftTurn.LastKeyframe.KeyframeType == KeyframeType.Putt);

        // The relaunch is offered that game and takes up the hole where it stood at that keyframe, then plays it out.
        var second = Launch(folder, "end", holeInOne);
        Assert.True(second.WaitForExit(deadline), "the resumed hole did not end: " + second.Describe());
        Assert.True(second.ExitCode == 0, second.Describe());
        Assert.Equal(at.GameId, second.Said("OFFERED").SingleOrDefault());
        Assert.DoesNotContain("NEW", second.Lines);
        var resumed = Moment.Parse(second.Said("HOLE").Single());
        Assert.Equal(at with { Point = default }, resumed with { Point = default });
        Assert.True(Vector3.Distance(at.Point, resumed.Point) < 0.01f, $"the ball starts at {resumed.Point}, not at {at.Point}");
        var end = second.Said("END").Single().Split(' ');
        Assert.Equal([at.GameId, at.HoleIndex.ToString(CultureInfo.InvariantCulture), at.HoleId], end[..3]);
        Assert.Equal("True", end[6]);
        if (holeInOne) Assert.Equal("1", end[3]);
        // Tokens collected before the close stay collected: none counts twice.
        var tokens = end[5].Split(',');
        Assert.Equal(tokens.Distinct().Count(), tokens.Length);
        Assert.All(at.Tokens == "-" ? [] : at.Tokens.Split(','), t => Assert.Contains(t, tokens));

        // The finished hole is on the device, its record running forward in time with nothing left of the cut-off roll.
        var finished = StoredGame(folder, playerId, at.GameId).GetTurnForPlayerOnHoleIndex(playerId, at.HoleIndex)!;
        Assert.True(finished.Complete);
        Assert.Equal(int.Parse(end[3], CultureInfo.InvariantCulture), finished.GetStrokeCount());
        var times = finished.keyframes.Select(k => k.time).ToList();
        Assert.Equal(times.Order(), times);
    }
}
