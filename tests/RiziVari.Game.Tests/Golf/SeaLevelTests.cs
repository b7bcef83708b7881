using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Tests.Games;

namespace RiziVari.Game.Tests.Golf;

/// <summary>
/// The cove's decks float on the sea: a pond inside a hole lies flush with the sea instead of standing on it
/// as a slab, the decks stay above it, and the islands and their shallows are not drowned by it.
/// </summary>
public class SeaLevelTests : GolfTest
{
    public static TheoryData<string> Holes() => new(HoleSceneTests.Pirates);

    private static float Top(SceneObject obj) => obj.GetComponent<MeshRenderer>()!.WorldBounds.Max.Y;

    [Theory]
    [MemberData(nameof(Holes))]
    public void Ponds_lie_flush_with_the_sea_below_the_decks_and_the_islands_stand_above_it(string scene)
    {
        LoadHole(scene);
        var sea = Top(SceneObject.Find("Ground")!);
        foreach (var segment in SceneObject.FindAll<HoleSegment>())
            foreach (var r in segment.GetComponentsInChildren<MeshRenderer>())
            {
                var top = r.WorldBounds.Max.Y;
                if (segment.kind == HoleSegmentKind.Water) Assert.InRange(top - sea, -0.01f, 0.02f);
                else Assert.True(top > sea + 0.05f, $"{scene}: {segment.SceneObject.Name}'s {r.SceneObject.Name} is under the sea");
            }
        var islands = SceneObject.FindAll<Transform>().Where(t => t.SceneObject.Name == "Island" && t.Find("Sand") is not null).ToList();
        Assert.NotEmpty(islands);
        foreach (var island in islands)
            foreach (var part in new[] { "Sand", "Shallows" })
                Assert.True(Top(island.Find(part)!.SceneObject) > sea + 0.02f, $"{scene}: an island's {part} is drowned");
    }
}
