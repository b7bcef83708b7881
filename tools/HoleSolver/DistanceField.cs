using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Holes;

namespace RiziVari.Tools.HoleSolver;

/// <summary>
/// Walking distance to the cup over the playable surface, on a grid of the level seen from above:
/// walls and water block the way, so a putt that ends round a bend scores better than one that ends
/// closer as the crow flies but behind a wall.
/// </summary>
public sealed class DistanceField
{
    private const float Cell = 0.5f;
    private readonly float minX, minZ;
    private readonly int nx, nz;
    private readonly float[] distance;

    public DistanceField(Vector3 cup)
    {
        var b = LevelBounds.RawBounds;
        minX = b.Min.X - 1;
        minZ = b.Min.Z - 1;
        nx = (int)MathF.Ceiling((b.Max.X + 1 - minX) / Cell) + 1;
        nz = (int)MathF.Ceiling((b.Max.Z + 1 - minZ) / Cell) + 1;
        var top = b.Max.Y + 5;
        var walkable = new bool[nx * nz];
        var green = Layers.NameToLayer(Constants.Layers.Green);
        var sand = Layers.NameToLayer(GolfLayers.Sand);
        for (var i = 0; i < nx; i++)
            for (var k = 0; k < nz; k++)
            {
                var origin = new Vector3(minX + i * Cell, top, minZ + k * Cell);
                if (PhysicsWorld.Raycast(origin, -Vector3.UnitY, out var hit, 100, PhysicsWorld.AllLayers, QueryTriggers.Ignore))
                    walkable[i * nz + k] = hit.Layer == green || hit.Layer == sand;
            }
        distance = new float[nx * nz];
        Array.Fill(distance, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        var start = Nearest(cup, walkable);
        distance[start] = 0;
        queue.Enqueue(start, 0);
        while (queue.TryDequeue(out var c, out var d))
        {
            if (d > distance[c]) continue;
            int ci = c / nz, ck = c % nz;
            for (var di = -1; di <= 1; di++)
                for (var dk = -1; dk <= 1; dk++)
                {
                    if (di == 0 && dk == 0) continue;
                    int i = ci + di, k = ck + dk;
                    if (i < 0 || k < 0 || i >= nx || k >= nz) continue;
                    var n = i * nz + k;
                    if (!walkable[n]) continue;
                    var nd = d + Cell * MathF.Sqrt(di * di + dk * dk);
                    if (nd < distance[n])
                    {
                        distance[n] = nd;
                        queue.Enqueue(n, nd);
                    }
                }
        }
    }

    public float At(Vector3 p)
    {
        var i = (int)MathF.Round((p.X - minX) / Cell);
        var k = (int)MathF.Round((p.Z - minZ) / Cell);
        var best = float.PositiveInfinity;
        for (var di = -1; di <= 1; di++)
            for (var dk = -1; dk <= 1; dk++)
            {
                int a = i + di, c = k + dk;
                if (a < 0 || c < 0 || a >= nx || c >= nz) continue;
                best = MathF.Min(best, distance[a * nz + c]);
            }
        return best;
    }

    /// <summary>The direction in which the distance falls fastest from a point.</summary>
    public Vector3 Downhill(Vector3 p)
    {
        var here = At(p);
        var best = Vector3.Zero;
        var bestDrop = 0f;
        for (var a = 0; a < 32; a++)
        {
            var dir = new Vector3(MathF.Sin(a * MathF.Tau / 32), 0, MathF.Cos(a * MathF.Tau / 32));
            var drop = here - At(p + dir * 3);
            if (drop > bestDrop)
            {
                bestDrop = drop;
                best = dir;
            }
        }
        return best;
    }

    /// <summary>How far the first reachable cell may lie from a route's start: past the tee, not across a wall.</summary>
    private const float MaxRouteStartGap = 3f;

    /// <summary>
    /// The shortest walk to the cup from the reachable cell nearest the point, one cell centre after another
    /// (heights left at 0); empty when no cell near the point reaches the cup.
    /// </summary>
    public List<Vector3> Route(Vector3 from)
    {
        var route = new List<Vector3>();
        var reached = new bool[distance.Length];
        for (var i = 0; i < distance.Length; i++) reached[i] = float.IsFinite(distance[i]);
        if (!reached.Contains(true)) return route;
        var c = Nearest(from, reached);
        // A cup the walk cannot reach from here (behind a portal, over a gap) has no route.
        var start = new Vector3(minX + c / nz * Cell, 0, minZ + c % nz * Cell);
        if (Vector3.Distance(start, new Vector3(from.X, 0, from.Z)) > MaxRouteStartGap) return route;
        while (true)
        {
            route.Add(new Vector3(minX + c / nz * Cell, 0, minZ + c % nz * Cell));
            var next = c;
            int ci = c / nz, ck = c % nz;
            for (var di = -1; di <= 1; di++)
                for (var dk = -1; dk <= 1; dk++)
                {
                    int i = ci + di, k = ck + dk;
                    if (i < 0 || k < 0 || i >= nx || k >= nz) continue;
                    if (distance[i * nz + k] < distance[next]) next = i * nz + k;
                }
            if (next == c) return route;
            c = next;
        }
    }

    private int Nearest(Vector3 p, bool[] walkable)
    {
        var best = 0;
        var bestD = float.PositiveInfinity;
        for (var i = 0; i < nx; i++)
            for (var k = 0; k < nz; k++)
            {
                if (!walkable[i * nz + k]) continue;
                var d = MathF.Pow(minX + i * Cell - p.X, 2) + MathF.Pow(minZ + k * Cell - p.Z, 2);
                if (d < bestD)
                {
                    bestD = d;
                    best = i * nz + k;
                }
            }
        return best;
    }
}
