/*
 * Checks which materials and wall tuning hole segments end up with, first in the loaded hole
 * scenes and then on segments built by hand. The scene test takes the look from the course,
 * compares its name with the one derived from the scene name, and uses it as the expectation for
 * segments that set nothing of their own. The hand-built test covers the order of choice: own
 * material, course look, then the default.
 */
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Decorations;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Tests.Games;

namespace RiziVari.Game.Tests.Golf;

/// <summary>Each world's holes wear that world's look, and a segment's own material still wins over it.</summary>
public class WorldLookTests : GolfTest
{
    public static TheoryData<string> Holes() => new(HoleSceneTests.FirstWorld.Concat(HoleSceneTests.SnakeTemple).Concat(HoleSceneTests.Pirates).Concat(HoleSceneTests.DesertPyramids).Concat(HoleSceneTests.Halloween));

    /// <summary>
    /// The part before the first underscore names the world: a scene starting with "Pirates_" gives
    /// "PiratesLook", while "RiziVari_1" is the exception and gives "TolvaneLook".
    /// </summary>
    private static string LookOf(string scene) => scene.Split('_')[0] switch
    {
        "RiziVari" => "TolvaneLook",
        var world => world + "Look",
    };

    /// <summary>
    /// First throws when no renderer has that name, so a missing part fails the test instead of
    /// comparing as null.
    /// </summary>
    private static Material? Surface(SceneObject segment, string part) =>
        segment.GetComponentsInChildren<MeshRenderer>().First(r => r.SceneObject.Name == part).Material;

    [Theory]
    [MemberData(nameof(Holes))]
    public void A_hole_scene_dresses_its_segments_in_its_own_world_look(string scene)
    {
        LoadHole(scene);
        var look = SceneObject.FindFirst<Course>()!.GetComponent<CourseLook>()?.look;
        Assert.Equal(LookOf(scene), look?.name);
        // The rise decides the expected material: zero expects green, anything else expects slope,
        // falling back to green when the look has no slope.
        var segments = SceneObject.FindAll<HoleSegment>().ToList();
        // A level fairway is green; a ramp or a bump is in the slope look where the world has one.
        foreach (var segment in segments.Where(s => s.kind is HoleSegmentKind.Fairway or HoleSegmentKind.Bump && s.look is null))
            Assert.Same(segment.rise == 0 || look!.slope is null ? look!.green : look.slope, Surface(segment.SceneObject, "Green"));
        // A scene without water segments passes this loop without a check, and the block loop
        // below behaves alike.
        foreach (var segment in segments.Where(s => s.kind is HoleSegmentKind.Water))
            Assert.Same(look!.water, Surface(segment.SceneObject, "Water"));
        foreach (var segment in segments.Where(s => s.kind is HoleSegmentKind.Block && s.wallLook is null))
            Assert.Same(look!.block, Surface(segment.SceneObject, "Block"));
        // Walls and blocks meet the ball as the world's walls do; without the world's tuning, with the ball's own.
        var wallLayer = Layers.NameToLayer(GolfLayers.Wall);
        var walls = segments.Where(s => s.wallParameters is null)
            .SelectMany(s => s.SceneObject.GetComponentsInChildren<BoxCollider>()).Where(c => c.SceneObject.Layer == wallLayer).ToList();
        // Keeps the loop below from passing merely because no wall collider was found.
        Assert.NotEmpty(walls);
        foreach (var wall in walls)
        {
            var own = wall.GetComponent<SimulationParameters>();
            // Without tuning in the look, a wall must carry no parameters component at all, not
            // one with default values.
            if (look!.wallParameters is not { } tuning)
            {
                Assert.Null(own);
                continue;
            }
            Assert.NotNull(own);
            Assert.Equal(tuning.bounceDampingFactor, own.bounceDampingFactor);
            Assert.Equal(tuning.surfaceFrictionFactor, own.surfaceFrictionFactor);
            Assert.Same(tuning.impactSound, own.impactSound);
        }
    }

    [Fact]
    public void A_segment_s_own_material_wins_over_the_course_look_and_without_a_look_the_first_world_s_is_used()
    {
        var own = new Material(Color.White, "Own");
        var look = ContentDatabase.LoadAsset<WorldLook>("SnakeTempleLook");
        var course = new SceneObject("Course");
        course.AddComponent<CourseLook>().look = look;
        HoleSegment Segment(SceneObject? parent, Material? material)
        {
            var obj = new SceneObject("Segment");
            // The object stays inactive until its parent and material are set, so the segment
            // first becomes active with both in place.
            obj.SetActive(false);
            if (parent is not null) obj.Transform.SetParent(parent.Transform, false);
            var s = obj.AddComponent<HoleSegment>();
            s.look = material;
            obj.SetActive(true);
            return s;
        }
        var dressed = Segment(course, null);
        var mine = Segment(course, own);
        var bare = Segment(null, null);
        // Ticks the engine once with zero elapsed time before the surfaces are read.
        Engine.Tick(0);

        Assert.Same(look.green, Surface(dressed.SceneObject, "Green"));
        Assert.Same(look.wall, Surface(dressed.SceneObject, "Wall Left"));
        Assert.Same(own, Surface(mine.SceneObject, "Green"));
        // The segment's own material replaces only its green; the walls still come from the course
        // look.
        Assert.Same(look.wall, Surface(mine.SceneObject, "Wall Left"));
        Assert.Same(ContentDatabase.LoadAsset<Material>("TolvaneGreen"), Surface(bare.SceneObject, "Green"));
    }
}
