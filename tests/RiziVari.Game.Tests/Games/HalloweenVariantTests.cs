/*
 * Crosses the recorded putts of paired holes: each plain scene's putts are read from its JSON file
 * and played on the "_b" scene, then the reverse, and neither run may end sunk.
 */
using System.Numerics;
using System.Text.Json;
using RiziVari.Game.Testing;
using RiziVari.Game.Tests.Golf;

namespace RiziVari.Game.Tests.Games;

/// <summary>A Halloween hole's second variant plays differently from its plain hole: neither's recorded putts sink the other.</summary>
public class HalloweenVariantTests : GolfTest
{
    private static List<Vector3> PuttsOf(string scene)
    {
        var path = Path.Combine(ContentDatabase.Root, "..", "tests", "RiziVari.Game.Tests", "Holes", scene + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // ToList must run here: a lazy query would read the document after its disposal and throw.
        return doc.RootElement.GetProperty("putts").EnumerateArray()
            .Select(p => new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle())).ToList();
    }

    [Theory]
    [InlineData("Halloween_1")]
    [InlineData("Halloween_2")]
    [InlineData("Halloween_8")]
    [InlineData("Halloween_10")]
    public void The_putts_that_sink_one_variant_do_not_sink_the_other(string plain)
    {
        var variant = plain + "_b";
        // For Halloween_1 this gives (Halloween_1, Halloween_1_b), then the swapped pair, each on
        // its own run.
        foreach (var (from, on) in new[] { (plain, variant), (variant, plain) })
        {
            var run = HoleRun.Start(on);
            run.Play(PuttsOf(from));
            Assert.False(run.Sunk, $"{from}'s putts also sink {on}");
        }
    }
}
