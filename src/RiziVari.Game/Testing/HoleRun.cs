using System.Numerics;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Props;

namespace RiziVari.Game.Testing;

/// <summary>
/// A hole played without a player: the scene loaded as a mode controller loads it, the ball placed on
/// the tee, then putts, each once the ball has settled. Deterministic, so a list of putts that sinks the
/// ball once sinks it on every run.
/// </summary>
public sealed class HoleRun
{
    /// <summary>Physics steps a putt may take to settle before the run counts it as lost.</summary>
    public const int MaxStepsPerPutt = 2500;

    /// <summary>Height of the ball's centre above the tee when it is placed.</summary>
    public const float TeeHeight = 0.5f;

    private HoleRun(BallPhysics ball, Vector3 tee, Vector3 cup)
    {
        Ball = ball;
        TeePoint = tee;
        CupPoint = cup;
    }

    public BallPhysics Ball { get; }

    public Vector3 TeePoint { get; }

    public Vector3 CupPoint { get; }

    public int Strokes { get; private set; }

    public bool Sunk => Ball.InHole;

    /// <summary>Loads the hole, places a new ball on its tee and lets it settle.</summary>
    /// <exception cref="InvalidOperationException">The scene has no tee or no cup.</exception>
    public static HoleRun Start(string sceneName)
    {
        SceneManager.LoadScene(sceneName);
        HoleStateManager.InitialiseHoleRuntime(0);
        Engine.Tick(0);
        var tee = SceneObject.FindFirst<StartPad>() ?? throw new InvalidOperationException(sceneName + " has no tee.");
        var cup = SceneObject.FindFirst<Hole>() ?? throw new InvalidOperationException(sceneName + " has no cup.");
        var ball = SceneObject.Instantiate(ContentDatabase.LoadTemplate("Ball")).GetComponent<BallPhysics>()!;
        Engine.Tick(Time.FixedDeltaTime);
        var run = new HoleRun(ball, tee.Transform.Position + new Vector3(0, TeeHeight, 0), cup.Transform.Position);
        // As the game places the ball: a tee that turns gravity does so before the ball lands on it.
        if (tee.transformGravity) PhysicsWorld.Gravity = tee.Transform.Up * -PhysicsWorld.Gravity.Length();
        ball.Spawn(run.TeePoint);
        run.Settle();
        return run;
    }

    /// <summary>One putt with the given velocity; false when the ball never settled.</summary>
    public bool Putt(Vector3 velocity)
    {
        if (Sunk) return true;
        Strokes++;
        Ball.Putt(velocity);
        return Settle();
    }

    /// <summary>Plays putts until the ball sinks; the strokes taken, or -1 when it never sank.</summary>
    public int Play(IEnumerable<Vector3> putts)
    {
        foreach (var v in putts)
        {
            if (!Putt(v)) return -1;
            if (Sunk) return Strokes;
        }
        return Sunk ? Strokes : -1;
    }

    /// <summary>A cannon holding the ball is tapped at once, as a player would.</summary>
    private void FireLoadedCannons()
    {
        foreach (var cannon in SceneObject.FindAll<Cannon>())
            if (cannon.LoadedBall == Ball) cannon.OnImpulseTrigger();
    }

    private bool Settle()
    {
        // The putt leaves the ball at rest until the next step moves it.
        Engine.Tick(Time.FixedDeltaTime);
        for (var i = 0; i < MaxStepsPerPutt; i++)
        {
            if (Ball.InHole && !Ball.InMotion) return true;
            FireLoadedCannons();
            if (Ball.AtRest) return true;
            Engine.Tick(Time.FixedDeltaTime);
        }
        return Ball.InHole || Ball.AtRest;
    }

    /// <summary>
    /// Plays the putts on a fresh run of the hole and sums up the turn: its keyframes, the frames played and
    /// one hash of the ball's exact position and velocity after every frame, for comparing two runs bit for bit.
    /// </summary>
    public static (List<string> Keyframes, int Frames, ulong Hash) Trace(string sceneName, IEnumerable<Vector3> putts, Action<string>? eachFrame = null)
    {
        var hash = 14695981039346656037UL;
        var frames = 0;
        BallPhysics? ball = null;
        void Mix(float f)
        {
            hash ^= (uint)BitConverter.SingleToInt32Bits(f);
            hash *= 1099511628211UL;
        }
        void Frame()
        {
            if (ball is null) return;
            frames++;
            var p = ball.Position;
            var v = ball.Velocity;
            Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(v.X); Mix(v.Y); Mix(v.Z);
            eachFrame?.Invoke(FormattableString.Invariant($"{frames} {p.X:R} {p.Y:R} {p.Z:R} {v.X:R} {v.Y:R} {v.Z:R}"));
        }
        Engine.FrameEnd += Frame;
        try
        {
            var run = Start(sceneName);
            ball = run.Ball;
            run.Play(putts);
            return (run.Ball.Keyframes.Select(k => k.ToString()).ToList(), frames, hash);
        }
        finally
        {
            Engine.FrameEnd -= Frame;
        }
    }
}
