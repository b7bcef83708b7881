using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Holes;

namespace RiziVari.Game.Tests.Golf;

/// <summary>
/// Rolls the game's ball over a loaded hole and measures what a player would feel: upward kicks and hops
/// over level ground, where nothing should lift the ball.
/// </summary>
internal static class HoleProbe
{
    public readonly record struct Figures(float MaxUp, float MaxHop, Vector3 Where, int Steps);

    private static int GroundMask => (1 << Layers.NameToLayer(Constants.Layers.Green)) | (1 << Layers.NameToLayer(Constants.Layers.StartPad))
                                     | (1 << Layers.NameToLayer(GolfLayers.Sand)) | (1 << Layers.NameToLayer(GolfLayers.Water))
                                     | (1 << Layers.NameToLayer(GolfLayers.Wall));

    /// <summary>The level green boxes of the loaded hole: centre of the top, the box's axes and half sizes across the top.</summary>
    public static List<(Vector3 Centre, Vector3 Along, Vector3 Across, float HalfLength, float HalfWidth)> LevelPieces()
    {
        var list = new List<(Vector3, Vector3, Vector3, float, float)>();
        var green = Layers.NameToLayer(Constants.Layers.Green);
        foreach (var box in SceneObject.FindAll<BoxCollider>())
        {
            if (box.SceneObject.Layer != green || box.IsTrigger) continue;
            var t = box.Transform;
            if (Vector3.Transform(Vector3.UnitY, t.Rotation).Y < 0.99999f) continue;
            var along = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, t.Rotation));
            var across = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, t.Rotation));
            var size = box.Size * t.LossyScale;
            var top = t.Position + Vector3.Transform(box.Center * t.LossyScale, t.Rotation) + new Vector3(0, size.Y / 2, 0);
            list.Add((top, along, across, size.Z / 2, size.X / 2));
        }
        return list;
    }

    /// <summary>
    /// Height of level ground around the point, or null when the ground within reach of the ball is not
    /// one level surface (a ramp, a block, sand, water, the cup's pull).
    /// </summary>
    public static float? LevelGround(Vector3 p, float reach)
    {
        var cup = SceneObject.FindFirst<Hole>();
        if (cup is not null)
        {
            var d = cup.Transform.Position - p;
            d.Y = 0;
            if (d.Length() < 2.5f) return null;
        }
        // Props and their zones push the ball by design; only bare ground counts.
        var ballLayer = Layers.NameToLayer(GolfLayers.Ball);
        var others = ~(GroundMask | (1 << ballLayer)) | (1 << Layers.NameToLayer(GolfLayers.Wall));
        foreach (var c in PhysicsWorld.OverlapSphere(p, reach + 0.5f, others, QueryTriggers.Collide))
        {
            if (c.SceneObject.GetComponentInParent<BallPhysics>() is not null) continue;
            // Coins and other pickups are zones the ball passes through untouched.
            if (c.IsTrigger && c.SceneObject.GetComponentInParent<IBallTrigger>() is null) continue;
            return null;
        }
        float? h = null;
        var sand = Layers.NameToLayer(GolfLayers.Sand);
        for (var i = 0; i < 9; i++)
        {
            var o = i == 0 ? Vector3.Zero : new Vector3(MathF.Cos(i * MathF.Tau / 8), 0, MathF.Sin(i * MathF.Tau / 8)) * reach;
            var hits = PhysicsWorld.RaycastAll(p + o + new Vector3(0, 2, 0), -Vector3.UnitY, 6, GroundMask, QueryTriggers.Ignore);
            if (hits.Length == 0) return null;
            var hit = hits.MinBy(x => x.Distance);
            // Sand lies flush on the green: the ball skims off it by design.
            if (hits.Any(x => x.Layer == sand && x.Distance < hit.Distance + 0.01f) || hit.Normal.Y < 0.99999f) return null;
            if (h is null) h = hit.Point.Y;
            else if (MathF.Abs(h.Value - hit.Point.Y) > 1e-3f) return null;
        }
        return h;
    }

    /// <summary>
    /// Sends the ball from the point at the velocity and follows it for the given steps while it stays over
    /// level ground; the first step off level ground ends the roll.
    /// </summary>
    public static Figures Roll(BallPhysics ball, Vector3 start, Vector3 velocity, int steps)
    {
        ball.Spawn(start);
        ball.Impulse(start, velocity);
        var r = ball.Radius;
        var maxUp = 0f;
        var maxHop = 0f;
        var where = start;
        var n = 0;
        for (; n < steps; n++)
        {
            Engine.Tick(Time.FixedDeltaTime);
            if (!ball.IsDynamicallySimulating) break;
            var p = ball.Position;
            var v = ball.Velocity;
            var ground = LevelGround(p, r + v.Length() * (float)Time.FixedDeltaTime + 0.1f);
            if (ground is null) break;
            if (v.Y > maxUp)
            {
                maxUp = v.Y;
                where = p;
            }
            maxHop = MathF.Max(maxHop, p.Y - r - ground.Value);
        }
        return new Figures(maxUp, maxHop, where, n);
    }

    public readonly record struct SlopeFigures(float MaxLift, float MaxAway, int StepsOnSlope, float Progress);

    /// <summary>
    /// Sends the ball from the point at the velocity and follows it while the ground under its centre is
    /// the given piece's rising face: how far it rises off that face and how fast it moves away from it.
    /// </summary>
    public static SlopeFigures RollOnto(BallPhysics ball, Vector3 start, Vector3 velocity, HoleSegment slope, int steps)
    {
        ball.Spawn(start);
        ball.Impulse(start, velocity);
        var r = ball.Radius;
        var lift = 0f;
        var away = 0f;
        var on = 0;
        var progress = 0f;
        var mask = 1 << Layers.NameToLayer(Constants.Layers.Green);
        var along = Vector3.Transform(Vector3.UnitZ, slope.Transform.Rotation);
        for (var i = 0; i < steps; i++)
        {
            Engine.Tick(Time.FixedDeltaTime);
            if (!ball.IsDynamicallySimulating) break;
            var p = ball.Position;
            var onIt = PhysicsWorld.Raycast(p + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 8, mask, QueryTriggers.Ignore)
                       && hit.SceneObject?.Transform.Parent?.Parent == slope.Transform && hit.Normal.Y < 0.99999f
                       && Vector3.Dot(hit.Normal, along) < 0;
            // Only the first pass over the rising face: past its crest the ball may fly by design.
            if (!onIt)
            {
                if (on > 0) break;
                continue;
            }
            on++;
            var n = hit.Normal;
            lift = MathF.Max(lift, Vector3.Dot(p - hit.Point, n) - r);
            away = MathF.Max(away, Vector3.Dot(ball.Velocity, n));
            progress = MathF.Max(progress, Vector3.Dot(p - slope.Transform.Position, along));
        }
        return new SlopeFigures(lift, away, on, progress);
    }

    /// <summary>The level walls of the loaded hole: a point on the face toward the play, that face's normal, and a direction along it.</summary>
    public static List<(Vector3 Face, Vector3 Normal, Vector3 Along, float HalfLength, Collider Wall)> Walls()
    {
        var list = new List<(Vector3, Vector3, Vector3, float, Collider)>();
        var wall = Layers.NameToLayer(GolfLayers.Wall);
        foreach (var box in SceneObject.FindAll<BoxCollider>())
        {
            if (box.SceneObject.Layer != wall || box.IsTrigger) continue;
            var segment = box.SceneObject.GetComponentInParent<HoleSegment>();
            if (segment is null || segment.kind != HoleSegmentKind.Fairway || segment.rise != 0) continue;
            var t = box.Transform;
            var size = box.Size * t.LossyScale;
            var centre = t.Position;
            var thin = size.X < size.Z ? Vector3.UnitX : Vector3.UnitZ;
            var n = Vector3.Normalize(Vector3.Transform(thin, t.Rotation));
            var piece = segment.Transform.Position + Vector3.Transform(new Vector3(0, 0, segment.length / 2), segment.Transform.Rotation);
            if (Vector3.Dot(piece - centre, n) < 0) n = -n;
            var half = (thin == Vector3.UnitX ? size.X : size.Z) / 2;
            var along = Vector3.Cross(Vector3.UnitY, n);
            var face = centre + n * half;
            face.Y = segment.Transform.Position.Y;
            // Sand in front of the wall throws the ball about by design: not a wall's matter.
            var front = face + n * 1.2f;
            var sand = 1 << Layers.NameToLayer(GolfLayers.Sand);
            if (PhysicsWorld.OverlapSphere(front, 1f, sand, QueryTriggers.Ignore).Length > 0) continue;
            list.Add((face, n, along, (thin == Vector3.UnitX ? size.Z : size.X) / 2 - 1f, box));
        }
        return list;
    }

    public readonly record struct WallFigures(float MaxDepth, bool Passed, float StuckTime, float ExitAngle);

    /// <summary>
    /// Sends the ball at the face so that a step ends the given gap short of touching it, and follows it:
    /// how deep it got into the wall, whether its centre went past the face, how long it stayed in.
    /// </summary>
    public static WallFigures Shoot(BallPhysics ball, Vector3 face, Vector3 normal, float halfLength, float speed, float degrees, float gap, int stepsBefore)
    {
        var r = ball.Radius;
        var dt = (float)Time.FixedDeltaTime;
        var side = Vector3.Cross(Vector3.UnitY, normal);
        var a = degrees * MathF.PI / 180;
        var dir = -normal * MathF.Cos(a) + side * MathF.Sin(a);
        // Ground friction takes 5 u/s^2; the touch is reached after the steps plus the gap, near enough.
        var touch = face + normal * r + new Vector3(0, r - 0.005f, 0);
        var run = stepsBefore * speed * dt + gap / MathF.Max(MathF.Cos(a), 1e-3f);
        var start = touch - dir * run;
        ball.Spawn(start);
        ball.Impulse(start, dir * speed);
        var depth = 0f;
        var passed = false;
        var stuck = 0;
        var touched = false;
        for (var i = 0; i < stepsBefore + 40; i++)
        {
            Engine.Tick(Time.FixedDeltaTime);
            if (!ball.IsDynamicallySimulating) break;
            var d = Vector3.Dot(ball.Position - face, normal);
            // Past the wall's end the next piece of the hole begins.
            if (MathF.Abs(Vector3.Dot(ball.Position - face, side)) > halfLength) break;
            depth = MathF.Max(depth, r - d);
            if (d < 0) passed = true;
            if (d < r - 0.02f) stuck++;
            if (d < r + 0.01f) touched = true;
            // Once it has left the wall, the rest of the hole is none of this wall's business.
            if (touched && d > r + 0.05f && Vector3.Dot(ball.Velocity, normal) > 0) break;
            if (passed && d < -r) break;
        }
        var v = ball.Velocity;
        var exit = v.LengthSquared() > 1e-6f ? MathF.Asin(Math.Clamp(Vector3.Dot(Vector3.Normalize(v), normal), -1, 1)) * 180 / MathF.PI : 0;
        return new WallFigures(depth, passed, stuck * dt, exit);
    }
}
