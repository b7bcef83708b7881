/*
 * Plays one recorded hole in this process, then runs the hole tool on the same scene in a child
 * whose environment turns AVX2 off, and compares the two traces. The child prints its keyframes
 * line by line and ends with a summary, so a rounding difference that reaches a keyframe, the
 * frame count or the hash fails the test.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using RiziVari.Game.Testing;
using RiziVari.Game.Tests.Golf;

namespace RiziVari.Game.Tests.Games;

/// <summary>
/// A recorded turn replays to the same bits on a processor without the wide vector and fused
/// multiply-add instructions: the hole tool plays it in a child process with them switched off.
/// </summary>
[TestKind(TestKind.ProcessAndHttp)]
public class VectorWidthTests : GolfTest
{
    private static string RepoRoot => Path.GetFullPath(Path.Combine(ContentDatabase.Root, ".."));

    [Fact]
    public async Task A_recorded_turn_ends_in_the_same_bits_with_the_wide_instructions_off()
    {
        const string scene = "RiziVari_2_b";
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoRoot, "tests", "RiziVari.Game.Tests", "Holes", scene + ".json")));
        var putts = doc.RootElement.GetProperty("putts").EnumerateArray()
            .Select(p => new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle())).ToList();
        var (keyframes, frames, hash) = HoleRun.Trace(scene, putts);
        // Without this, two runs that both missed the cup could still agree.
        Assert.Contains(keyframes, k => k.StartsWith("EnterHole", StringComparison.Ordinal));

        var tool = Path.Combine(AppContext.BaseDirectory, "HoleSolver.dll");
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = RepoRoot, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(tool);
        start.ArgumentList.Add("--trace");
        start.ArgumentList.Add(scene);
        start.Environment["DOTNET_EnableAVX2"] = "0";
        using var child = Process.Start(start)!;
        // Both pipes are drained from the start: a child blocks once a redirected pipe fills up,
        // and the wait below would then run out.
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(120_000), "the child run did not finish");
        Assert.True(child.ExitCode == 0, await errors);
        var lines = (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        // The last line is the summary, so it is cut off before the keyframes are compared in
        // order.
        Assert.Equal(keyframes, lines[..^1]);
        Assert.Equal(FormattableString.Invariant($"frames {frames} hash {hash}"), lines[^1]);
    }
}
