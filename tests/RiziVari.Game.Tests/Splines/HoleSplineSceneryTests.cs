using System.Numerics;
using RiziVari.Game.Splines;
using RiziVari.Game.Tests.Golf;

namespace RiziVari.Game.Tests.Splines;

/// <summary>The fences and the hedge that course holes build from splines as they load.</summary>
public class HoleSplineSceneryTests : GolfTest
{
    private static List<SceneObject> Copies(TemplateInstanceBucket? bucket)
    {
        Assert.NotNull(bucket);
        return bucket.Transform.Children.Select(c => c.SceneObject).Where(o => o.IsAlive && o.ActiveInHierarchy).ToList();
    }

    public static TheoryData<string, string, string, string, int, float> Fences() => new()
    {
        // The graveyard fence: 27 straight, a bend and 8.4 more, in 2-long spans, the last reaching past the end.
        { "Halloween_5", "Graveyard Fence", "Iron Fence Rail", "Iron Fence Post", 22, 2f },
        // The paddock: a ring whose radius lets ten 2.4-long spans close it.
        { "RiziVari_3", "Paddock", "Paddock Rail", "Paddock Post", 10, 2.4f },
    };

    [Theory]
    [MemberData(nameof(Fences))]
    public void A_hole_fence_stands_in_spans_of_its_rail_length_with_a_post_between_each(
        string scene, string fence, string segment, string post, int spans, float spacing)
    {
        LoadHole(scene);
        var builder = SceneObject.Find(fence)!.GetComponent<FenceBuilder>()!;
        var copies = Copies(builder.InstanceBucket);
        var rails = copies.Where(o => o.Name == segment).ToList();
        var posts = copies.Where(o => o.Name == post).Select(o => o.Transform.Position).ToList();
        Assert.Equal(spans, rails.Count);
        Assert.Equal(spans + 1, posts.Count);
        Assert.Equal(copies.Count, rails.Count + posts.Count);
        // Each span's rail lies along it, half a span short of the post that ends it; neighbouring posts
        // stand about a span apart (exactly on the straights; at a bend the search along the spline
        // stops within its step).
        for (var i = 0; i < spans; i++)
        {
            var rail = rails[i].Transform;
            var toPost = posts[i + 1] - rail.Position;
            Assert.Equal(spacing / 2, toPost.Length(), 2);
            Assert.Equal(1f, Vector3.Dot(Vector3.Transform(Vector3.UnitZ, rail.Rotation), Vector3.Normalize(toPost)), 3);
            Assert.InRange(Vector3.Distance(posts[i], posts[i + 1]), spacing * 0.9f, spacing * 1.1f);
        }
        // Scenery only: nothing of the fence is a wall the ball or the level's bounds would meet.
        Assert.Empty(builder.InstanceBucket!.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true));
    }

    [Fact]
    public void The_paddock_ring_closes_on_its_first_post()
    {
        LoadHole("RiziVari_3");
        var posts = Copies(SceneObject.Find("Paddock")!.GetComponent<FenceBuilder>()!.InstanceBucket)
            .Where(o => o.Name == "Paddock Post").Select(o => o.Transform.Position).ToList();
        Assert.InRange(Vector3.Distance(posts[0], posts[^1]), 0, 0.2f);
    }

    [Fact]
    public void The_hedge_beside_the_lower_lane_is_bushes_two_apart_short_of_its_end()
    {
        LoadHole("RiziVari_3");
        var hedge = SceneObject.Find("Hedge")!.GetComponent<SplineSeparationSpawner>()!;
        var bushes = Copies(hedge.InstanceBucket).Select(o => o.Transform.Position).ToList();
        // Along 12 at a spacing of 2, from the start and never on the very end (the straight-line search
        // settles within a hundredth).
        Assert.Equal(6, bushes.Count);
        for (var i = 0; i < bushes.Count; i++)
            Assert.InRange(Vector3.Distance(new Vector3(5.2f, -1, 3.5f + 2 * i), bushes[i]), 0, 0.01f);
    }
}
