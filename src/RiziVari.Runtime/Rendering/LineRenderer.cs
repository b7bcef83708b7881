using System.Numerics;

namespace RiziVari.Runtime.Rendering;

/// <summary>A strip through a list of points, facing the camera, with width and colour blended from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = [];
    private int count;

    /// <summary>Points are world positions when true, else in the object's local frame.</summary>
    public bool UseWorldSpace = true;

    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;

    public LineRenderer()
    {
        CastShadows = false;
    }

    public int PositionCount
    {
        get => count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "count must not be negative");
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            count = value;
        }
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        positions[index] = position;
    }

    /// <summary>Replaces the points with the given ones (the count becomes their number).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>The points in world space, written into the given buffer (grown when too small); returns the count.</summary>
    public int GetWorldPositions(ref Vector3[] buffer)
    {
        if (buffer.Length < count) buffer = new Vector3[count];
        if (UseWorldSpace) Array.Copy(positions, buffer, count);
        else
        {
            var m = Transform.LocalToWorld;
            for (var i = 0; i < count; i++) buffer[i] = Vector3.Transform(positions[i], m);
        }
        return count;
    }

    public override Bounds WorldBounds
    {
        get
        {
            if (count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var buf = new Vector3[count];
            GetWorldPositions(ref buf);
            Vector3 min = buf[0], max = buf[0];
            foreach (var p in buf)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var w = new Vector3(MathF.Max(StartWidth, EndWidth) * 0.5f);
            return Bounds.FromMinMax(min - w, max + w);
        }
    }
}
