using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Aiming;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Testing;

namespace RiziVari.Tools.HoleSolver;

/// <summary>
/// The ramps a hole's route climbs, and whether a full putt from the foot of each reaches its top.
/// A ramp is a box of the green whose top is tilted. The route is the shortest walk over the green from
/// the tee to the cup (walls and water block it), together with the path the hole's recorded putts roll
/// along; a ramp lies on the route where either path enters it low and leaves it at least halfway up.
/// </summary>
public static class RampCheck
{
    private const float TiltedCosine = 0.9995f;
    /// <summary>How far before the low edge the ball is placed, on the ground that leads onto the ramp.</summary>
    private const float FootBack = 0.8f;
    private const int MaxSteps = 900;

    /// <summary>A ramp's top: the middles of its low and high edges, the way across it and its half width.</summary>
    public sealed record Ramp(string Name, Vector3 Low, Vector3 High, Vector3 Across, float HalfWidth, Collider Collider)
    {
        /// <summary>Uphill, level.</summary>
        public Vector3 Uphill => Vector3.Normalize(Level(High - Low));

        /// <summary>The level distance from the low edge to the high one.</summary>
        public float Run => Level(High - Low).Length();

        /// <summary>How far up the ramp a point lies, level, from the low edge.</summary>
        public float Along(Vector3 p) => Vector3.Dot(Level(p - Low), Uphill);

        public bool Covers(Vector3 p) => Along(p) is var a && a >= 0 && a <= Run && MathF.Abs(Vector3.Dot(Level(p - Low), Across)) <= HalfWidth;

        public override string ToString() => $"{Name} from {Low} up to {High}";
    }

    /// <summary>What a full putt from a ramp's foot did: where it started, how far up it got, whether it reached the top.</summary>
    public sealed record Climb(Ramp Ramp, Vector3 Foot, float Speed, float Reached, bool Climbed)
    {
        public override string ToString() =>
            $"{Ramp}: a full putt ({Speed:0.#}) from {Foot} got {Reached:0.##} of {Ramp.Run:0.##} up" + (Climbed ? "" : " and rolled back");
    }

    private static Vector3 Level(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Every tilted box of the green in the loaded scene, tilted against world up.</summary>
    public static List<Ramp> Ramps()
    {
        var ramps = new List<Ramp>();
        var green = Layers.NameToLayer(Constants.Layers.Green);
        foreach (var box in SceneObject.FindAll<BoxCollider>())
        {
            if (box.SceneObject.Layer != green || box.IsTrigger || !box.IsActiveAndEnabled) continue;
            var t = box.Transform;
            var up = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, t.Rotation));
            if (MathF.Abs(up.Y) > TiltedCosine) continue;
            var right = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, t.Rotation));
            var forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, t.Rotation));
            var size = box.Size * t.LossyScale;
            var top = t.Position + Vector3.Transform(box.Center * t.LossyScale, t.Rotation) + up * (size.Y / 2);
            var uphill = Vector3.Normalize(Vector3.UnitY - Vector3.Dot(Vector3.UnitY, up) * up);
            var halfAlong = MathF.Abs(Vector3.Dot(uphill, right)) * size.X / 2 + MathF.Abs(Vector3.Dot(uphill, forward)) * size.Z / 2;
            var across = Vector3.Normalize(Level(Vector3.Cross(up, uphill)));
            var halfWidth = MathF.Abs(Vector3.Dot(across, right)) * size.X / 2 + MathF.Abs(Vector3.Dot(across, forward)) * size.Z / 2;
            var name = box.SceneObject.Transform.Parent?.Parent?.SceneObject.Name ?? box.SceneObject.Name;
            ramps.Add(new Ramp(name, top - uphill * halfAlong, top + uphill * halfAlong, across, halfWidth, box));
        }
        return ramps;
    }

    /// <summary>
    /// The ramps the path climbs, each with the point where the path first enters it. A path point carries
    /// the way up as gravity had it there: a tee or a portal that lays gravity onto a slope makes it floor.
    /// </summary>
    public static List<(Ramp Ramp, Vector3 Entry)> Climbed(IReadOnlyList<(Vector3 Point, Vector3 Up)> path, IEnumerable<Ramp> ramps)
    {
        var found = new List<(Ramp, Vector3)>();
        foreach (var ramp in ramps)
        {
            for (var i = 0; i < path.Count; i++)
            {
                if (!ramp.Covers(path[i].Point)) continue;
                // One visit: from here while the path stays on the ramp.
                var entry = path[i];
                var j = i;
                while (j + 1 < path.Count && ramp.Covers(path[j + 1].Point)) j++;
                var againstGravity = entry.Up.Y > TiltedCosine;
                if (againstGravity && ramp.Along(path[j].Point) - ramp.Along(entry.Point) >= ramp.Run / 2)
                {
                    found.Add((ramp, entry.Point));
                    break;
                }
                i = j;
            }
        }
        return found;
    }

    private static Vector3 Up => -Vector3.Normalize(PhysicsWorld.Gravity);

    /// <summary>The ramps on the loaded hole's route: its shortest walk from the tee and the roll of its recorded putts.</summary>
    public static List<(Ramp Ramp, Vector3 Entry)> OnRoute(string scene, IReadOnlyList<Vector3> putts)
    {
        var run = HoleRun.Start(scene);
        var ramps = Ramps();
        var up = Up;
        var walk = new DistanceField(run.CupPoint).Route(run.TeePoint).Select(p => (p, up)).ToList();
        var rolled = new List<(Vector3, Vector3)>();
        void Record() => rolled.Add((run.Ball.Position, Up));
        Engine.FrameEnd += Record;
        try
        {
            run.Play(putts);
        }
        finally
        {
            Engine.FrameEnd -= Record;
        }
        var found = Climbed(walk, ramps);
        foreach (var (ramp, entry) in Climbed(rolled, ramps))
            if (!found.Exists(f => f.Item1 == ramp)) found.Add((ramp, entry));
        return found;
    }

    /// <summary>The launch speed of the longest drag with the putter: the game's own stroke arithmetic.</summary>
    public static float FullPuttSpeed()
    {
        var turn = new SceneObject("Ramp check turn").AddComponent<TurnController>();
        try
        {
            turn.putter = ContentDatabase.LoadAsset<ClubSettings>("Putter");
            return turn.GetStrokeVector(new Vector3(0, 0, -1000), Vector3.UnitY, 1).Length();
        }
        finally
        {
            SceneObject.Destroy(turn.SceneObject);
        }
    }

    /// <summary>
    /// A full putt straight up the ramp from its foot, level with where the route enters it, on a fresh
    /// load of the hole: how far up the ball gets.
    /// </summary>
    public static Climb Try(string scene, Ramp ramp, Vector3 entry, float speed)
    {
        var run = HoleRun.Start(scene);
        var same = Ramps().First(r => Vector3.Distance(r.Low, ramp.Low) < 1e-3f && Vector3.Distance(r.High, ramp.High) < 1e-3f);
        var ball = run.Ball;
        var across = Math.Clamp(Vector3.Dot(Level(entry - same.Low), same.Across), -(same.HalfWidth - ball.Radius), same.HalfWidth - ball.Radius);
        var foot = FootOf(same, across, ball.Radius);
        ball.Spawn(foot);
        Engine.Tick(Time.FixedDeltaTime);
        ball.Putt(same.Uphill * speed);
        var reached = 0f;
        for (var i = 0; i < MaxSteps; i++)
        {
            Engine.Tick(Time.FixedDeltaTime);
            reached = MathF.Max(reached, same.Along(ball.Position));
            // Over the high edge, or held at the top (a wall may stand past it): the ball does not roll back.
            if (reached >= same.Run) return new Climb(same, foot, speed, reached, true);
            if (i > 5 && (ball.AtRest || ball.InHole || !ball.IsVisible)) break;
        }
        var held = ball.IsVisible && same.Along(ball.Position) >= same.Run - ball.Radius - 0.1f;
        return new Climb(same, foot, speed, reached, held);
    }

    /// <summary>
    /// Where the ball starts: on the ground just before the low edge, or, where none leads onto the ramp
    /// there (a wall, a drop, another slope), on the ramp's own low end.
    /// </summary>
    private static Vector3 FootOf(Ramp ramp, float across, float radius)
    {
        var before = ramp.Low + ramp.Across * across - ramp.Uphill * FootBack;
        var ground = new[] { Constants.Layers.Green, GolfLayers.Sand, Constants.Layers.StartPad }.Select(Layers.NameToLayer).ToHashSet();
        if (PhysicsWorld.Raycast(before + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 10, PhysicsWorld.AllLayers, QueryTriggers.Ignore)
            && ground.Contains(hit.Layer) && hit.Normal.Y > TiltedCosine && MathF.Abs(hit.Point.Y - ramp.Low.Y) < 0.05f)
            return hit.Point + new Vector3(0, radius, 0);
        var up = ramp.High - ramp.Low;
        var normal = Vector3.Normalize(Vector3.Cross(Vector3.Normalize(up), ramp.Across));
        if (normal.Y < 0) normal = -normal;
        return ramp.Low + ramp.Across * across + Vector3.Normalize(up) * radius + normal * radius;
    }
}
