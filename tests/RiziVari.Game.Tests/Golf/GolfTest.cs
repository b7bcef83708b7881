using System.Numerics;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Golf;

/// <summary>Golf tests on the test hole: the game's layers and content, the hole loaded and set up, a ball to hand.</summary>
public abstract class GolfTest : GameTest
{
    protected const string TestHole = "TestHole";
    protected static readonly Vector3 TeePoint = new(0, 0.5f, -16);

    protected GolfTest()
    {
        GolfLayers.Define();
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(BallPhysics).Assembly);
    }

    /// <summary>Play on the test hole logs no errors (a missing reference or a refused physics value would).</summary>
    public override void Dispose()
    {
        var errors = Logged.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        base.Dispose();
        Assert.Empty(errors);
    }

    /// <summary>Loads the hole scene and sets the hole up as a mode controller does.</summary>
    protected static void LoadHole(string name = TestHole)
    {
        SceneManager.LoadScene(name);
        HoleStateManager.InitialiseHoleRuntime(0);
        Engine.Tick(0);
    }

    /// <summary>The drag on screen, in pixels, that launches the ball at the speed with the controller's current club.</summary>
    protected static float DragPixelsFor(TurnController turn, float launchSpeed, int windowHeight)
    {
        var power = turn.GetClub()?.power ?? 0f;
        if (power <= 0) return 0;
        var v = Math.Clamp(launchSpeed + turn.deadZone - turn.minStrokePower, turn.deadZone, power);
        return v / power * TurnController.FullStrokeDrag(windowHeight);
    }

    protected static BallPhysics NewBall()
    {
        var obj = SceneObject.Instantiate(ContentDatabase.LoadTemplate("Ball"));
        return obj.GetComponent<BallPhysics>()!;
    }

    /// <summary>Runs whole physics steps, one per frame.</summary>
    protected static void Steps(int n)
    {
        for (var i = 0; i < n; i++) Engine.Tick(Time.FixedDeltaTime);
    }

    /// <summary>Runs steps until the condition holds; false when it never did.</summary>
    protected static bool StepUntil(Func<bool> condition, int maxSteps = 3000)
    {
        for (var i = 0; i < maxSteps; i++)
        {
            if (condition()) return true;
            Engine.Tick(Time.FixedDeltaTime);
        }
        return condition();
    }

    protected static List<KeyframeType> Types(BallPhysics ball) => ball.Keyframes.Select(k => k.KeyframeType).ToList();
}
