using System.Numerics;
using RiziVari.Game.Splines;

namespace RiziVari.Game.Tests.Splines;

/// <summary>Splines made in code for the component and generator tests.</summary>
internal static class SplineFixture
{
    /// <summary>A spline object through the world points, its handles a third of the way to each neighbour (so t runs evenly on straight runs).</summary>
    public static SplineComponent Through(params Vector3[] points) => Through(false, points);

    public static SplineComponent Through(bool loop, params Vector3[] points)
    {
        var spline = new SceneObject("Spline").AddComponent<SplineComponent>();
        for (var i = 0; i < points.Length; i++)
        {
            var back = i > 0 ? (points[i - 1] - points[i]) / 3 : Vector3.Zero;
            var ahead = i < points.Length - 1 ? (points[i + 1] - points[i]) / 3 : Vector3.Zero;
            spline.AppendNode(new SplineNode(points[i], back, ahead, NodeType.Free));
        }
        spline.SetLoop(loop);
        return spline;
    }

    /// <summary>The square loop of side 2.5 (length 10) with corner nodes.</summary>
    public static SplineComponent Square()
    {
        var spline = new SceneObject("Square").AddComponent<SplineComponent>();
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(2.5f, 0, 0), new Vector3(2.5f, 0, 2.5f), new Vector3(0, 0, 2.5f) })
            spline.AppendNode(new SplineNode(p));
        spline.SetLoop(true);
        return spline;
    }
}
