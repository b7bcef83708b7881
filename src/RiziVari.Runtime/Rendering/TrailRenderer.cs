using System.Numerics;

namespace RiziVari.Runtime.Rendering;

/// <summary>
/// A fading strip behind a moving object. While emitting it drops a point each time the object has
/// moved <see cref="MinVertexDistance"/>; points live <see cref="Time"/> seconds of game time. Width
/// and colour blend from the head (start) to the tail (end).
/// </summary>
public sealed class TrailRenderer : Renderer, ITimedEffect
{
    private readonly List<(Vector3 position, double born)> points = new();
    private bool emitting = true;

    /// <summary>Seconds a point lives.</summary>
    public float Time = 1;
    public float MinVertexDistance = 0.05f;
    public float StartWidth = 0.2f;
    public float EndWidth;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0);

    public TrailRenderer()
    {
        CastShadows = false;
    }

    public bool Emitting
    {
        get => emitting;
        set
        {
            emitting = value;
            if (value && IsActiveAndEnabled) EffectsClock.Wake(this);
        }
    }

    /// <summary>Number of points, the object's current position (the head) not counted.</summary>
    public int PositionCount => points.Count;

    /// <summary>Point i, oldest first.</summary>
    public Vector3 GetPosition(int index) => points[index].position;

    public void Clear() => points.Clear();

    /// <summary>Adds a point now (a teleport's entry and exit, a splash), whether or not emitting.</summary>
    public void AddPosition(Vector3 position)
    {
        points.Add((position, RiziVari.Runtime.Loop.Time.GameTime));
        if (IsActiveAndEnabled) EffectsClock.Wake(this);
    }

    /// <summary>The strip's points, oldest first, ending at the head while emitting; with each point's age share (0 new .. 1 about to vanish).</summary>
    public int GetStrip(List<(Vector3 position, float age)> into)
    {
        into.Clear();
        var now = RiziVari.Runtime.Loop.Time.GameTime;
        var life = MathF.Max(Time, 1e-4f);
        foreach (var (p, born) in points) into.Add((p, Math.Clamp((float)(now - born) / life, 0, 1)));
        if (emitting && points.Count > 0) into.Add((Transform.Position, 0));
        return into.Count;
    }

    bool ITimedEffect.Advance(float deltaTime)
    {
        if (!IsAlive || !IsActiveAndEnabled) return false;
        var now = RiziVari.Runtime.Loop.Time.GameTime;
        var removed = 0;
        while (removed < points.Count && now - points[removed].born >= Time) removed++;
        if (removed > 0) points.RemoveRange(0, removed);
        if (emitting)
        {
            var p = Transform.Position;
            if (points.Count == 0 || Vector3.DistanceSquared(points[^1].position, p) >= MinVertexDistance * MinVertexDistance)
                points.Add((p, now));
        }
        return emitting || points.Count > 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (emitting || points.Count > 0) EffectsClock.Wake(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EffectsClock.Sleep(this);
    }

    public override Bounds WorldBounds
    {
        get
        {
            var p = Transform.Position;
            Vector3 min = p, max = p;
            foreach (var (q, _) in points)
            {
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
            return Bounds.FromMinMax(min, max);
        }
    }
}
