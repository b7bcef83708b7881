using System.Numerics;

namespace RiziVari.Game.Splines;

/// <summary>
/// Lines a spline with copies of a segment template, with optional posts between them. The copies live
/// under a <see cref="TemplateInstanceBucket"/> and are rebuilt when asked, or whenever the settings or
/// the spline change. A segment with a box collider is walled by one welded mesh along the whole fence
/// instead of a box per span, so a ball rolling along it meets no seams.
/// </summary>
public sealed partial class FenceBuilder : SplineRegenerator<FenceBuilder.FenceSpawnerParameters>, IEditorSplineProxy
{
    public FenceBuilder()
        : base(default)
    {
    }

    public IEditableSpline? GetEditableSpline() => parameters.spline;

    public object? GetUndoObject() => parameters.spline;

    protected override bool Build(TemplateInstanceBucket bucket, bool changed)
    {
        var spline = parameters.spline;
        if (spline is null && changed) Log.Warning("No spline is set.", this);
        if (parameters.segment is null && changed) Log.Warning("No template set.", this);
        if (spline is null || parameters.segment is null) return false;

        var first = spline.GetResultAtDistance(0);
        var bounds = SegmentBounds(parameters.segment, parameters.boundsType);
        var (spanLength, axisRotation) = Axis(parameters.segmentForwardAxis, bounds.Size);
        var scale = parameters.Scale;
        var boundsCentre = bounds.Center * scale;
        var spacing = parameters.padding + spanLength * scale;
        if (spacing < spline.GetLength() * 0.001f)
        {
            Log.Warning("worldDistance is too small we may loop forever!", this);
            return false;
        }

        var next = spline.GetResultAtWorldDistanceFrom(first.distance, spacing, spacing * 0.5f);
        if (parameters.post is not null)
            SpawnObject(parameters.post, first.position, QuaternionUtil.LookRotation(next.tangent, Vector3.UnitY), scale);
        var firstRotation = Quaternion.Identity;
        var spans = 0;
        var lastEnd = first.position;
        var lastReached = first.distance;
        var railBox = parameters.segment.GetComponent<BoxCollider>();
        if (spline.GetLength() > 0)
        {
            var limit = (int)MathF.Ceiling(spline.GetLength() / spacing + 1);
            var prev = first;
            var cur = next;
            while (prev.loopT < cur.loopT)
            {
                var dir = MathUtil.Normalize(cur.position - prev.position);
                if (MathsUtils.Approximately(dir.LengthSquared(), 0)) dir = MathUtil.Normalize(prev.tangent);
                // The axis turn first, then the look along the span: the other order (turning the looked
                // rotation about the world's axes) leaves a Y-long segment or a climbing span pointing off the span.
                var rot = QuaternionUtil.LookRotation(dir, Vector3.UnitY) * axisRotation;
                var offset = Vector3.Transform(boundsCentre * parameters.boundsAlignmentScalar, rot);
                var copy = SpawnObject(parameters.segment, prev.position + dir * spacing * 0.5f - offset, rot, scale);
                if (spans++ == 0) firstRotation = rot;
                lastEnd = prev.position + dir * spacing;
                lastReached = cur.distance;
                if (copy is not null && railBox is not null) WeldedAway(copy);
                if (parameters.post is not null)
                    SpawnObject(parameters.post, prev.position + dir * spacing, QuaternionUtil.LookRotation(cur.tangent, Vector3.UnitY), scale);
                prev = cur;
                cur = spline.GetResultAtWorldDistanceFrom(cur.distance, spacing, spacing * 0.5f);
                if (--limit < 0)
                {
                    Log.Warning("Segment limit reached", this);
                    break;
                }
            }
        }
        if (railBox is not null && spans > 0)
            BuildRail(RailPath(spline, first.distance, lastReached, spacing, lastEnd), firstRotation, railBox, scale, boundsCentre * parameters.boundsAlignmentScalar);
        return true;
    }

    private SceneObject? SpawnObject(SceneObject template, Vector3 position, Quaternion rotation, float scale)
    {
        var copy = InstanceBucket!.GetInstance(template);
        if (copy is null) return null;
        // Active like the spawner's copies, so a template kept switched off in its scene still fences.
        copy.SetActive(true);
        copy.Transform.SetPositionAndRotation(position, rotation);
        copy.Transform.LocalScale = new Vector3(scale);
        return copy;
    }

    /// <summary>By default the template's local scale about the origin; else its first renderer's or collider's box.</summary>
    private static Bounds SegmentBounds(SceneObject segment, BoundsType type)
    {
        var bounds = new Bounds(Vector3.Zero, segment.Transform.LocalScale);
        if (type == BoundsType.Renderer)
        {
            if (segment.GetComponentInChildren<Renderer>(includeInactive: true) is { } renderer) bounds = renderer.WorldBounds;
        }
        else
        {
            switch (segment.GetComponentInChildren<Collider>(includeInactive: true))
            {
                case BoxCollider box:
                    bounds = new Bounds(box.Center, box.Size);
                    break;
                case MeshCollider mesh when (mesh.Mesh ?? mesh.SceneObject.GetComponent<MeshSource>()?.SharedMesh) is { } m:
                    var (min, max) = m.LocalBounds();
                    bounds = Bounds.FromMinMax(Vector3.Transform(min, mesh.Transform.LocalToWorld), Vector3.Transform(max, mesh.Transform.LocalToWorld));
                    break;
            }
        }
        return bounds;
    }

    /// <summary>The span length along the forward axis and the turn that lays that axis along the span.</summary>
    private static (float length, Quaternion rotation) Axis(SegmentForwardAxis axis, Vector3 size) => axis switch
    {
        SegmentForwardAxis.X => (size.X, QuaternionUtil.LookRotation(Vector3.UnitX, Vector3.UnitY)),
        SegmentForwardAxis.Y => (size.Y, QuaternionUtil.LookRotation(Vector3.UnitY, Vector3.UnitY)),
        SegmentForwardAxis.NX => (size.X, QuaternionUtil.LookRotation(-Vector3.UnitX, Vector3.UnitY)),
        SegmentForwardAxis.NY => (size.Y, QuaternionUtil.LookRotation(-Vector3.UnitY, Vector3.UnitY)),
        SegmentForwardAxis.NZ => (size.Z, QuaternionUtil.LookRotation(-Vector3.UnitZ, Vector3.UnitY)),
        _ => (size.Z, Quaternion.Identity),
    };
}
