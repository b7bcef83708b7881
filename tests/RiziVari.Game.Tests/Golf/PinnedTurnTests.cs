using System.Numerics;

namespace RiziVari.Game.Tests.Golf;

/// <summary>
/// The keyframes of one fixed turn, pinned. A change here means recorded turns replay differently:
/// only accept a new pin when the physics or the ball's rules were changed on purpose.
/// </summary>
[TestKind(TestKind.Regression)]
public class PinnedTurnTests : GolfTest
{
    private static readonly string[] Pinned =
    [
        "Spawn t=64 [(0, 50, -1600)]",
        "Putt t=141 [(0, 50, -1600), (900, 0, 1200)]",
        "Impulse t=141 [(0, 50, -1600), (900, 0, 1200)]",
        "AtRest t=421 [(57, 50, 10)]",
        "Putt t=497 [(57, 50, 10), (-41, 0, 2200)]",
        "Impulse t=497 [(57, 50, 10), (-41, 0, 2200)]",
        "EnterHole t=753 [(0, 49, 3066), (-10, 0, 839)]",
    ];

    [Fact]
    public void A_bank_shot_and_a_putt_from_the_tee_make_the_pinned_keyframes()
    {
        LoadHole();
        var ball = NewBall();
        var script = new SceneObject("Player").AddComponent<ShotScript>();
        script.ball = ball;
        script.tee = TeePoint;
        script.shots.Add(_ => new Vector3(9, 0, 12));
        script.shots.Add(p => Vector3.Normalize(new Vector3(-p.X, 0, 31 - p.Z)) * 22);
        for (var i = 0; i < 5000 && !script.done; i++) Engine.Tick(1.0 / 60);
        Assert.True(script.done);
        var actual = ball.Keyframes.Select(k => k.ToString()).ToArray();
        Assert.True(Pinned.SequenceEqual(actual), "keyframes drifted; now:\n\"" + string.Join("\",\n\"", actual) + "\"");
    }
}
