/*
 * Adds up what the shipped content can pay out and compares it with the backend's limits per call.
 * Pickups walks the JSON of one scene object and its templates, Holes sums that for each scene
 * file, and the two tests turn the sums into the largest possible score and coin grants. Every
 * figure is a deliberate upper bound: all pickups taken, the best stroke score, and the dearest
 * special bonus for each special. New content or a changed limit that breaks the balance fails
 * here with its name and numbers.
 */
using System.Text.Json;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Core;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Pickups;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Economy;

/// <summary>
/// The backend bounds each call by what the game earns in one go; the game's content must stay within those
/// figures, or a player's honest coins and scores would be refused.
/// </summary>
public class EarningFiguresTests : GameTest
{
    /// <summary>
    /// The options at their default values, so the content is held against the limits that apply
    /// without configuration.
    /// </summary>
    private static readonly BackendOptions Backend = new();

    public EarningFiguresTests() => ComponentTypes.RegisterAssembly(typeof(TournamentDefinition).Assembly);

    private static string Content(params string[] parts) => Path.Combine([ContentDatabase.Root, .. parts]);

    /// <summary>The score and the special bonuses of every pickup an object (with its template and children) holds.</summary>
    private static (int Score, int Specials, int Coins) Pickups(JsonElement node, JsonElement? overrides = null)
    {
        // Adds three sources into one running total: the objects of a referenced template, the
        // node's own PickupToken components and its nested objects. The method calls itself for
        // templates and nested objects, so templates inside templates are counted too.
        var total = (Score: 0, Specials: 0, Coins: 0);
        void Add((int, int, int) more) => total = (total.Score + more.Item1, total.Specials + more.Item2, total.Coins + more.Item3);
        if (node.TryGetProperty("template", out var template) && template.ValueKind == JsonValueKind.String)
        {
            using var document = JsonDocument.Parse(File.ReadAllText(Content("templates", template.GetString() + ".json")));
            // The overrides go to the template's top-level objects; objects nested below those are
            // read with their own values.
            var o = node.TryGetProperty("overrides", out var given) ? given : (JsonElement?)null;
            foreach (var child in document.RootElement.GetProperty("objects").EnumerateArray()) Add(Pickups(child, o));
        }
        if (node.TryGetProperty("components", out var components))
            foreach (var c in components.EnumerateArray().Where(c => c.GetProperty("$type").GetString() == "PickupToken"))
            {
                // An override wins over the component's own value, and a field given by neither
                // counts as 0. With an own bonusScore of 50 and an override of 80 the result is
                // 80.
                int Read(string field) =>
                    overrides is { } o && o.TryGetProperty("PickupToken", out var over) && over.TryGetProperty(field, out var v) ? v.GetInt32()
                    : c.TryGetProperty(field, out var own) ? own.GetInt32() : 0;
                // Counts the special bonus instead of scoring it; the score test later multiplies
                // the count by the highest bonus.
                var special = c.TryGetProperty("specialBonus", out var s) && s.ValueKind != JsonValueKind.Null ? 1 : 0;
                Add((Read("bonusScore"), special, Read("bonusCoins")));
            }
        foreach (var list in new[] { "children", "objects" })
            if (node.TryGetProperty(list, out var children))
                foreach (var child in children.EnumerateArray()) Add(Pickups(child));
        return total;
    }

    /// <summary>
    /// Takes every scene file, and one without pickups just gives zeros. The result is lazy, so
    /// each enumeration reads and parses the files again.
    /// </summary>
    private static IEnumerable<(string Scene, (int Score, int Specials, int Coins) Pickups)> Holes() =>
        Directory.GetFiles(Content("scenes"), "*.json").Select(path =>
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            // A scene is either a bare array of objects or an object that holds them under
            // "objects".
            var root = document.RootElement.ValueKind == JsonValueKind.Array ? document.RootElement : document.RootElement.GetProperty("objects");
            var sum = (Score: 0, Specials: 0, Coins: 0);
            foreach (var o in root.EnumerateArray())
            {
                var p = Pickups(o);
                sum = (sum.Score + p.Score, sum.Specials + p.Specials, sum.Coins + p.Coins);
            }
            return (Path.GetFileNameWithoutExtension(path), sum);
        });

    [Fact]
    public void NoHoleScoresMoreThanTheBackendsBestHole()
    {
        var holes = Holes().ToList();
        // Guards against a walk that finds no pickups at all, for example after a field is
        // renamed, which would let every limit pass.
        Assert.Contains(holes, h => h.Pickups.Score > 0);
        // Tries stroke counts 1 to 8 and keeps the highest base score, without assuming that fewer
        // strokes always score more.
        var bestStroke = Enumerable.Range(1, 8).Max(strokes => RiziVariScorer.GetStrokeBaseScore(strokes, true));
        var gem = ContentDatabase.LoadAll<SpecialBonus>(SpecialBonusScores.ContentFolder).Max(b => b.bonusScore);
        Assert.True(gem <= GameFigures.GemScore, $"a special bonus of {gem}");
        foreach (var (scene, pickups) in holes)
            Assert.True(bestStroke + pickups.Score + pickups.Specials * gem <= GameFigures.BestHoleScore,
                $"{scene}: {bestStroke} + {pickups.Score} + {pickups.Specials} x {gem} passes {GameFigures.BestHoleScore}");
        // The cast makes the multiplication run in long, so a large product cannot wrap round and
        // slip under the limit.
        Assert.True(GameFigures.CourseHoles * (long)GameFigures.BestHoleScore <= Backend.MaxScorePerPost);
    }

    [Fact]
    public void NoGrantOfCoinsPassesWhatOneCallMayAdd()
    {
        var grants = new List<(string What, int Coins)>();
        // Assumes a whole course made of this one hole, which is at least as much as any mix
        // containing only poorer holes.
        foreach (var (scene, pickups) in Holes()) grants.Add(("a course of " + scene, GameFigures.CourseHoles * pickups.Coins));
        foreach (var path in Directory.GetFiles(Content("assets", "Events"), "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var definition = ContentDatabase.LoadAsset<TournamentDefinition>(name);
            // A refund hands the fee back as one grant, so it has to fit the limit just as a prize
            // does.
            grants.Add((name + " refunded entry fee", definition.entryFee));
            grants.AddRange(definition.tournamentPrizeTiers.Select(t => (name + " prize", t.prize)));
        }
        // Finds the quantities by splitting the raw JSON text, wherever in the template they sit.
        // The piece before the first match is skipped, and each other piece begins with its value:
        // "quantity": 25 gives 25. A value that does not start with a digit makes int.Parse throw.
        using (var shop = JsonDocument.Parse(File.ReadAllText(Content("templates", "PopupCoinShop.json"))))
            foreach (var quantity in shop.RootElement.ToString().Split("\"quantity\":").Skip(1))
                grants.Add(("a rewarded ad", int.Parse(new string(quantity.TrimStart().TakeWhile(char.IsAsciiDigit).ToArray()),
                    System.Globalization.CultureInfo.InvariantCulture)));

        // Ensures the split found at least one quantity, as the check below would pass without
        // any.
        Assert.Contains(grants, g => g.What == "a rewarded ad");
        Assert.All(grants, g => Assert.True(g.Coins <= Backend.MaxCoinsPerCall, $"{g.What}: {g.Coins}"));
        Assert.True(GameFigures.LargestSeasonPrize <= Backend.MaxSeasonPointsPerPost);
        // Demands equality and not just a bound, so raising or lowering the larger win prize
        // requires the shared figure to follow.
        Assert.Equal(Math.Max(CasualVsGameController.headToHeadPrizes.win, CasualVsGameController.matchOfTheDayPrizes.win), GameFigures.LargestSeasonPrize);
    }
}
