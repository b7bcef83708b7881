namespace RiziVari.Game.Splines;

/// <summary>The settings of a <see cref="SplineRegenerator{TParameters}"/>: the spline they follow, and whether they changed.</summary>
public interface ISplineRegeneratorParameters<T>
{
    SplineComponent? Spline { get; }

    bool IsDifferentFrom(T other);
}

/// <summary>
/// Builds copies of templates along a spline under a <see cref="TemplateInstanceBucket"/>, rebuilding when
/// asked, or, with auto-regeneration on, whenever the settings or the spline change. What is placed
/// where is the builder's own.
/// </summary>
public abstract class SplineRegenerator<TParameters> : Behaviour
    where TParameters : struct, ISplineRegeneratorParameters<TParameters>
{
    public TParameters parameters;
    public bool clear;
    public bool regenerate;
    public bool autoRegenerate;
    // Not carried by scenes: the spline's update count restarts with every load, so a load rebuilds anyway.
    [NonSerialized] private SplineSnapshot splineSnapshot;
    [NonSerialized] private TParameters lastParameters;
    [NonSerialized] private TemplateInstanceBucket? instanceBucket;

    protected SplineRegenerator(TParameters initial)
    {
        parameters = initial;
        lastParameters = initial;
    }

    /// <summary>The copies' container, once built.</summary>
    public TemplateInstanceBucket? InstanceBucket => instanceBucket;

    // The step also runs here so that a hole's copies stand before its first physics step.
    protected override void OnEnable()
    {
        instanceBucket = SceneObject.GetComponentInChildren<TemplateInstanceBucket>(includeInactive: true);
        Step();
    }

    protected override void Frame() => Step();

    private void Step()
    {
        if (regenerate) Regenerate();
        if (clear) Clear();
        AutoRegenerate();
    }

    private void Clear()
    {
        clear = false;
        instanceBucket?.Clear();
    }

    private bool Changed => parameters.IsDifferentFrom(lastParameters) || splineSnapshot.IsDifferentFrom(parameters.Spline);

    private void AutoRegenerate()
    {
        if (!autoRegenerate) return;
        if (parameters.Spline is null) Clear();
        else if (Changed) Regenerate();
    }

    private void Regenerate()
    {
        instanceBucket ??= TemplateInstanceBucket.Instantiate(SceneObject);
        instanceBucket.DeactivateInstances();
        regenerate = false;
        parameters = Constrain(parameters);
        var changed = Changed;
        splineSnapshot = new SplineSnapshot(parameters.Spline);
        lastParameters = parameters;
        // Settings that place nothing leave the old copies switched off rather than removed.
        if (Build(instanceBucket, changed)) instanceBucket.CleanUpUnusedInstances();
    }

    /// <summary>The settings as the build uses them and keeps them.</summary>
    protected virtual TParameters Constrain(TParameters settings) => settings;

    /// <summary>
    /// Places the copies from <paramref name="bucket"/>; <paramref name="changed"/> says whether the
    /// settings or the spline changed since the last build, so a problem is reported once. False when
    /// the settings place nothing.
    /// </summary>
    protected abstract bool Build(TemplateInstanceBucket bucket, bool changed);
}
