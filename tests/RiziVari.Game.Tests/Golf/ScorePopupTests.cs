/*
 * Checks score popups by measuring them as the player sees them, through a camera set up on a
 * loaded hole. The constructor builds that view, and xUnit runs it again for each test case. One
 * test spawns popups from their templates and compares screen rectangles; the other reads outline
 * settings straight from the templates and spawns nothing.
 */
using System.Numerics;
using RiziVari.Game.Golf.Pickups;

namespace RiziVari.Game.Tests.Golf;

/// <summary>The floating scores keep clear of each other and of the sunk ball, and read on any ground.</summary>
public class ScorePopupTests : GolfTest
{
    private readonly Camera camera;

    public ScorePopupTests()
    {
        LoadHole();
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera = obj.AddComponent<Camera>();
        obj.Transform.Position = new Vector3(0, 14, 15);
        // The direction runs from (0, 14, 15) to (0, 0, 31), so the camera looks straight at the
        // cup position used below.
        obj.Transform.Rotation = QuaternionUtil.LookRotation(Vector3.Normalize(new Vector3(0, -14, 16)), Vector3.UnitY);
        Engine.Tick(0);
    }

    private static T Template<T>(string name) where T : Component => ContentDatabase.LoadTemplate(name).GetComponent<T>()!;

    /// <summary>
    /// A popup counts as shown only while its own object is active, so one that was switched off is
    /// left out.
    /// </summary>
    private static List<T> Shown<T>() where T : Component => SceneObject.FindAll<T>().Where(p => p.SceneObject.ActiveSelf).ToList();

    [Fact]
    public void A_pickup_score_rises_above_one_it_would_cover_and_a_sunk_score_ends_them()
    {
        var coin = Template<PickupScore>("Pickups/PickupScore");
        var at = new Vector3(0, 0.5f, 29);
        coin.Spawn(at, 10);
        // Only 0.2 units aside at the same height, so the two texts would cover each other unless
        // one moves.
        coin.Spawn(at + new Vector3(0.2f, 0, 0), 10);
        var both = Shown<PickupScore>();
        Assert.Equal(2, both.Count);
        var a = both[0].ScreenRect(camera)!.Value;
        var b = both[1].ScreenRect(camera)!.Value;
        var overlap = RiziVari.Runtime.UI.Rect.Intersect(a, b);
        Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{a} and {b} overlap");

        // Sunk just past the coin: the sunk score has the stage to itself, over the cup and clear of the ball in it.
        var cup = new Vector3(0, 0, 31);
        var sunk = Template<BallSunkScore>("Pickups/SunkScore1").Spawn(cup, 10000);
        Assert.Empty(Shown<PickupScore>());
        var rect = sunk.ScreenRect(camera)!.Value;
        var ballTop = camera.WorldToScreenPoint(cup + new Vector3(0, 0.4f, 0));
        // Screen Y grows upwards, so YMin is the text's lower edge.
        Assert.True(rect.YMin > ballTop.Y, $"the score {rect} comes down over the ball in the cup (its top at {ballTop.Y})");
        Assert.Contains(sunk.SceneObject.GetComponentsInChildren<TextLabel3D>(), l => l.Text == "10000");
    }

    [Theory]
    [InlineData("Pickups/PickupScore")]
    [InlineData("Pickups/SunkScore1")]
    [InlineData("Pickups/SunkScore6")]
    [InlineData("Pickups/SunkScoreLimit")]
    public void Every_score_text_has_a_dark_rim(string template)
    {
        foreach (var label in ContentDatabase.LoadTemplate(template).GetComponentsInChildren<TextLabel3D>(true))
        {
            Assert.True(label.OutlineWidth >= 0.05f, $"{template}: {label.SceneObject.Name} has no rim");
            var c = label.OutlineColor;
            // Weighted brightness with weights that sum to 1: grey 0.2 gives 0.2 and passes, pure
            // red gives 0.299 and fails.
            Assert.True(c.a > 0.8f && 0.299f * c.r + 0.587f * c.g + 0.114f * c.b < 0.25f, $"{template}: {label.SceneObject.Name}'s rim is not dark");
        }
    }
}
