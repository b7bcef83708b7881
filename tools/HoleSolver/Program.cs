using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Testing;

namespace RiziVari.Tools.HoleSolver;

/// <summary>
/// Proves hole scenes playable: loads each, finds its tee and cup, searches putts with the real ball and
/// physics until a sequence sinks the ball within the stroke limit, and writes that sequence as a fixture.
/// </summary>
public static class Program
{
    private const int StrokeLimit = 8;

    public static int Main(string[] args)
    {
        var outDir = Path.Combine("tests", "RiziVari.Game.Tests", "Holes");
        var scenes = new List<string>();
        if (args is ["--trace", var traced, ..])
        {
            Setup();
            return Trace(traced, Path.Combine(outDir, traced + ".json"), args.Contains("--steps"));
        }
        if (args is ["--ramps", ..])
        {
            Setup();
            return CheckRamps(args[1..], outDir);
        }
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--apart" && i + 1 < args.Length) apart = args[++i];
            else if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                Console.Error.WriteLine("usage: HoleSolver [--out DIR] [--apart OTHER] SCENE... | --trace SCENE | --ramps SCENE...");
                return 2;
            }
            else scenes.Add(args[i]);
        }
        if (scenes.Count == 0)
        {
            Console.Error.WriteLine("usage: HoleSolver [--out DIR] SCENE...");
            return 2;
        }
        Directory.CreateDirectory(outDir);
        Setup();
        fullPutt = RampCheck.FullPuttSpeed();
        var failed = 0;
        foreach (var scene in scenes)
        {
            var clock = Stopwatch.StartNew();
            Setup();
            var putts = Solve(scene, out var aces, out var tried);
            if (putts is null)
            {
                Console.WriteLine($"{scene}: no sequence within {StrokeLimit} strokes ({clock.Elapsed.TotalSeconds:F0} s)");
                failed++;
                continue;
            }
            File.WriteAllText(Path.Combine(outDir, scene + ".json"), FixtureText(scene, putts));
            Console.WriteLine($"{scene}: sunk in {putts.Count}; {aces} of {tried} first putts sink ({clock.Elapsed.TotalSeconds:F0} s)");
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Plays a hole's recorded putts and prints every keyframe, then the frames and one hash of the ball's
    /// exact state after every frame, so two runs (processes, machines, instruction sets) can be compared.
    /// </summary>
    private static int Trace(string scene, string fixture, bool verbose)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(fixture));
        var putts = doc.RootElement.GetProperty("putts").EnumerateArray()
            .Select(p => new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle())).ToList();
        var (keyframes, frames, hash) = HoleRun.Trace(scene, putts, verbose ? Console.WriteLine : null);
        foreach (var k in keyframes) Console.WriteLine(k);
        Console.WriteLine(FormattableString.Invariant($"frames {frames} hash {hash}"));
        return 0;
    }

    /// <summary>Prints, for each scene, the ramps on its route and how far a full putt from each foot climbs.</summary>
    private static int CheckRamps(string[] scenes, string fixtures)
    {
        var failed = 0;
        var speed = RampCheck.FullPuttSpeed();
        foreach (var scene in scenes)
        {
            Setup();
            var putts = RiziVari.Game.Testing.ScriptedGolfer.ReadPutts(Path.Combine(fixtures, scene + ".json"));
            var ramps = RampCheck.OnRoute(scene, putts);
            if (ramps.Count == 0) Console.WriteLine($"{scene}: no ramp on the route");
            foreach (var (ramp, entry) in ramps)
            {
                Setup();
                var climb = RampCheck.Try(scene, ramp, entry, speed);
                if (!climb.Climbed) failed++;
                Console.WriteLine($"{scene}: {climb}");
            }
        }
        return failed == 0 ? 0 : 1;
    }

    private static void Setup()
    {
        Engine.Reset();
        Log.WriteToConsole = false;
        AppData.SetRoot(Path.Combine(Path.GetTempPath(), "rizivari-hole-solver"));
        Layers.Reset();
        GolfLayers.Define();
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(BallPhysics).Assembly);
    }

    /// <summary>Greedy over strokes: from where the ball really lies, the putt that leaves it nearest the cup by the walking distance.</summary>
    private static List<Vector3>? Solve(string scene, out int aces, out int tried)
    {
        aces = 0;
        tried = 0;
        List<Vector3>? ace = null;
        var chosen = new List<Vector3>();
        // Every check starts from a fresh engine, as a test does: the hole clock is the game clock less
        // the hole's start, so after long searches its last bits differ, and a mover meets the ball apart.
        HoleRun Fresh()
        {
            Setup();
            return HoleRun.Start(scene);
        }
        for (var stroke = 0; stroke < StrokeLimit; stroke++)
        {
            var run = Fresh();
            if (run.Play(chosen) > 0) return chosen;
            var field = new DistanceField(run.CupPoint);
            var from = run.Ball.Position;
            // Where a tee or a portal turned gravity, the ball's lie keeps it for every trial putt.
            var gravity = PhysicsWorld.Gravity;
            Vector3? best = null;
            var bestScore = field.At(from);
            var startScore = bestScore;
            var nearer = new List<(float Score, Vector3 Putt)>();
            foreach (var v in Candidates(field, from, run.CupPoint))
            {
                HoleStateManager.InitialiseHoleRuntime(0);
                PhysicsWorld.Gravity = gravity;
                run.Ball.Spawn(from);
                var settled = run.Putt(v);
                if (stroke == 0) tried++;
                if (!settled) continue;
                if (run.Sunk && stroke == 0)
                {
                    // From the tee, every candidate is tried: how many sink says how forgiving the hole is.
                    aces++;
                    if (ace is null && Fresh().Play([v]) == 1 && IsApart(scene, [v])) ace = [v];
                    run = Fresh();
                    continue;
                }
                if (run.Sunk)
                {
                    // Check on a fresh run before accepting: the search runs from a placed ball.
                    var check = Fresh();
                    var withIt = new List<Vector3>(chosen) { v };
                    if (check.Play(withIt) > 0 && IsApart(scene, withIt)) return withIt;
                    run = Fresh();
                    run.Play(chosen);
                    continue;
                }
                var score = field.At(run.Ball.Position);
                if (apart is not null && score < startScore - 0.25f) nearer.Add((score, v));
                if (score < bestScore - 0.25f)
                {
                    bestScore = score;
                    best = v;
                }
            }
            // A way that already sinks the other hole can never tell the two apart: the nearest that does not.
            if (apart is not null && ace is null)
                best = nearer.OrderBy(n => n.Score).Select(n => (Vector3?)n.Putt).FirstOrDefault(v => !Sinks(apart, [.. chosen, v!.Value]));
            if (ace is not null) return ace;
            if (best is null) return null;
            chosen.Add(best.Value);
        }
        return null;
    }

    /// <summary>A hole whose variant the recorded putts must tell apart from the solved one, or none.</summary>
    private static string? apart;

    /// <summary>
    /// Without <see cref="apart"/>, any sequence. With it, only one that plays the two holes differently: it
    /// does not sink the other, and a single putt ends more than 2 units from where it ends on the other.
    /// </summary>
    private static bool IsApart(string scene, List<Vector3> putts)
    {
        if (apart is null) return true;
        if (putts.Count > 1) return !Sinks(apart, putts);
        Vector3 FirstEnd(string hole)
        {
            Setup();
            var run = HoleRun.Start(hole);
            run.Putt(putts[0]);
            return run.Sunk ? run.CupPoint : run.Ball.Position;
        }
        return Vector3.Distance(FirstEnd(scene), FirstEnd(apart)) > 2 && !Sinks(apart, putts);
    }

    private static bool Sinks(string hole, List<Vector3> putts)
    {
        Setup();
        var run = HoleRun.Start(hole);
        run.Play(putts);
        return run.Sunk;
    }

    /// <summary>No putt faster than a player's longest drag launches the ball.</summary>
    private static float fullPutt;

    private static IEnumerable<Vector3> Candidates(DistanceField field, Vector3 from, Vector3 cup)
    {
        var aims = new List<Vector3>();
        var direct = cup - from;
        direct.Y = 0;
        if (direct.LengthSquared() > 1e-6f) aims.Add(Vector3.Normalize(direct));
        var downhill = field.Downhill(from);
        if (downhill != Vector3.Zero) aims.Add(downhill);
        var directions = new List<Vector3>();
        foreach (var aim in aims)
            foreach (var offset in new[] { 0f, 3, -3, 6, -6, 10, -10, 15, -15, 22, -22, 30, -30, 45, -45 })
                directions.Add(Vector3.Transform(aim, Quaternion.CreateFromAxisAngle(Vector3.UnitY, offset * MathF.PI / 180)));
        for (var a = 0; a < 16; a++) directions.Add(new Vector3(MathF.Sin(a * MathF.Tau / 16), 0, MathF.Cos(a * MathF.Tau / 16)));
        foreach (var speed in new[] { 5f, 8, 11, 14, 18, 23, fullPutt })
            foreach (var d in directions)
                yield return Round(d * speed);
    }

    /// <summary>Putts are kept in hundredths so the fixture replays the very putt that was searched.</summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), 0, MathF.Round(v.Z, 2));

    private static string FixtureText(string scene, List<Vector3> putts)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\n  \"scene\": \"").Append(scene).Append("\",\n  \"strokes\": ").Append(putts.Count.ToString(c)).Append(",\n  \"putts\": [\n");
        for (var i = 0; i < putts.Count; i++)
        {
            var p = putts[i];
            sb.Append(c, $"    [{p.X.ToString("0.##", c)}, 0, {p.Z.ToString("0.##", c)}]").Append(i + 1 < putts.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }
}
