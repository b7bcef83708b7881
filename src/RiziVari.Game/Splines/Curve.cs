namespace RiziVari.Game.Splines;

/// <summary>
/// An open or closed spline of nodes joined by cubic segments, in its owner's local space. Queries go
/// by arc length through a per-segment cache of distance tables that edits only mark dirty; the next
/// query rebuilds it.
/// </summary>
public sealed partial class Curve : IAfterDeserialize
{
    public const int DEFAULT_SEGMENT_LUT_ACCURACY = 8;

    [NonSerialized] private bool isDirty = true;
    [NonSerialized] private float splineLength;
    [NonSerialized] private float inverseSplineLength;
    [NonSerialized] private SegmentCache[]? segments;
    [NonSerialized] private int cacheUpdateCount;

    [SerializeField, PreviouslyNamed("curvePoints")] private List<SplineNode> nodes = new();
    [SerializeField] private bool loop;

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            loop = value;
            isDirty = true;
        }
    }

    public int NodeCount => nodes.Count;

    public int SegmentCount => Math.Max(0, NodeCount - 1 + (loop ? 1 : 0));

    public float Length
    {
        get
        {
            EnsureCacheIsUpdated();
            return splineLength;
        }
    }

    public float InverseLength
    {
        get
        {
            EnsureCacheIsUpdated();
            return inverseSplineLength;
        }
    }

    /// <summary>Rises by one after any number of edits, and not again through the rebuild that follows them.</summary>
    public int UpdateCount => isDirty ? cacheUpdateCount + 1 : cacheUpdateCount;

    public float GetDistance(float t) => Length * t;

    public float GetT(float length) => InverseLength * length;

    public SplineNode GetNode(int index) => nodes[index];

    public void SetNode(int index, SplineNode node)
    {
        nodes[index] = node;
        isDirty = true;
    }

    public void AddNode(SplineNode node)
    {
        nodes.Add(node);
        isDirty = true;
    }

    /// <summary>Inserts before the index (the count appends).</summary>
    public void AddNodeAt(int index, SplineNode node)
    {
        nodes.Insert(index, node);
        isDirty = true;
    }

    public bool RemoveNode(int index)
    {
        nodes.RemoveAt(index);
        isDirty = true;
        return true;
    }

    /// <summary>Splits the segment at the fraction of the length by a new node, keeping the shape.</summary>
    public void InsertNode(float normalisedT)
    {
        EnsureCacheIsUpdated();
        var r = GetResultAtDistance(Length * normalisedT);
        var i = r.segmentResult.index;
        var t = r.segmentResult.t;
        if (i < 0 || i > SegmentCount || NodeCount == 0) return;
        var j = (i + 1) % NodeCount;
        var a = nodes[i];
        var b = nodes[j];
        var node = BezierCalculator.SplitAt(ref a, ref b, t);
        nodes[i] = a;
        nodes[j] = b;
        if (a.NodeType == NodeType.Point && b.NodeType == NodeType.Point) node.SetNodeType(NodeType.Point);
        nodes.Insert(i + 1, node);
        isDirty = true;
    }

    public Bezier3 CalculateSegment(int segment)
    {
        var i = LoopSegmentIndex(segment);
        return new Bezier3(nodes[i], nodes[(i + 1) % NodeCount]);
    }

    public void OnAfterDeserialize() => UpdateCachedData();

    private void EnsureCacheIsUpdated()
    {
        if (isDirty) UpdateCachedData();
    }

    private void UpdateCachedData()
    {
        cacheUpdateCount++;
        var count = SegmentCount;
        if (segments is null || segments.Length != count) segments = new SegmentCache[count];
        var distance = 0f;
        for (var i = 0; i < count; i++)
        {
            var bez = CalculateSegment(i);
            if (segments[i] is { } cache) cache.Initialise(bez, distance);
            else segments[i] = new SegmentCache(bez, distance);
            distance += segments[i].Length;
        }
        isDirty = false;
        splineLength = distance;
        inverseSplineLength = distance > MathsUtils.Epsilon ? 1 / distance : 1;
    }

    private int LoopSegmentIndex(int segment)
    {
        var count = SegmentCount;
        if (loop && count >= 1) return segment % count;
        return Math.Clamp(segment, 0, Math.Max(0, count - 1));
    }

    private float LoopDistance(float distance) => loop ? MathUtil.Repeat(distance, Length) : MathUtil.Clamp(distance, 0, Length);
}
