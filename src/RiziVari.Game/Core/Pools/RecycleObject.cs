/*
 * Times the return of its object to the pool. Awake works out the delay, Start arms the timer in
 * Auto mode, Frame counts it down, and Recycle hands the object to ObjectPoolManager. The pool
 * sends Start again when a used copy next goes out, which clears the recycled flag and begins a
 * new round.
 */
using RiziVari.Game.Core.Effects;

namespace RiziVari.Game.Core.Pools;

/// <summary>Hands its object back to its pool after a delay worked out from its sound, particles, animation or a timeout.</summary>
public sealed class RecycleObject : Behaviour
{
    public enum RecycleWhen
    {
        Auto = 0,
        /// <summary>
        /// Start arms no timer; RecycleInSeconds or Recycle has to be called.
        /// </summary>
        Custom = 1,
    }

    public RecycleWhen recycleWhen = RecycleWhen.Auto;
    public bool onEmitterLifetime = true;
    public bool onSoundEnd = true;
    public bool onAnimationEnd = true;
    public bool onTimeout;
    public float timeout;
    public bool realtime;
    public AnimationClip? animationClip;
    public AudioSource? audioSource;
    public SharedParticleEmitter? sharedEmitter;
    public ParticleSystem? emitter;
    public bool pooled = true;
    public float delay;
    public float delayLongest;
    public float delayShortest;

    private bool recycled;
    private bool autoRecycle;
    private float recycleTimer;

    internal bool AutoRecycle => autoRecycle;
    internal float RecycleTimer => recycleTimer;

    protected override void Awake() => CalculateDelay();

    /// <summary>
    /// The longest source wins: a particle lifetime of 2, a sound of 3.5 and a timeout of 1 give
    /// 3.5. With no source the delay is 0 and the first Frame after Start recycles.
    /// </summary>
    public void CalculateDelay()
    {
        var x = 0f;
        if (onSoundEnd && audioSource is null) audioSource = GetComponent<AudioSource>();
        if (onEmitterLifetime)
        {
            if (sharedEmitter is null)
            {
                Log.Warning(SceneObject.Name + " RecycleObject LookupComponent<SharedParticleEmitter>", SceneObject);
                sharedEmitter = GetComponent<SharedParticleEmitter>();
            }
            if (emitter is null)
            {
                if (sharedEmitter is not null) emitter = sharedEmitter.particleSystemTemplate;
                else
                {
                    Log.Warning(SceneObject.Name + " RecycleObject LookupComponent<ParticleEffect>", SceneObject);
                    emitter = GetComponent<ParticleSystem>();
                }
            }
            if (emitter is not null) x = Math.Max(0, emitter.StartLifetime.Max);
        }
        if (onSoundEnd && audioSource?.Clip is { } clip) x = Math.Max(x, clip.Length);
        if (animationClip is not null) x = Math.Max(x, animationClip.Duration);
        if (onTimeout) x = Math.Max(x, timeout);
        delay = x;
    }

    public float GetDelay() => delay;

    public float GetDelayLongest() => delayLongest;

    public float GetDelayShortest() => delayShortest;

    // Also the pool's first-frame notification: re-arms the timer for the next use.
    protected override void Start()
    {
        recycled = false;
        if (recycleWhen == RecycleWhen.Auto)
        {
            recycleTimer = delay;
            autoRecycle = true;
        }
    }

    /// <summary>
    /// Replaces a countdown already running, in either mode.
    /// </summary>
    public void RecycleInSeconds(float delaySeconds)
    {
        recycleTimer = delaySeconds;
        autoRecycle = true;
    }

    protected override void Frame()
    {
        if (!autoRecycle) return;
        recycleTimer -= (float)(realtime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        if (recycleTimer > 0) return;
        // Cleared first, so later frames do not fire again.
        autoRecycle = false;
        Recycle();
    }

    /// <summary>
    /// Stops the countdown when the copy is parked early, so it cannot run on while in the pool.
    /// </summary>
    protected override void OnDisable() => autoRecycle = false;

    public void Recycle()
    {
        if (recycled) return;
        // Set before the hand-back, so a repeated call does nothing until Start clears it.
        recycled = true;
        if (pooled) ObjectPoolManager.DestroyPooled(SceneObject);
        else SceneObject.SetActive(false);
    }

    /// <summary>
    /// Reached by name through the notification of EndOfLevelAutoPool, so the name must match
    /// EndOfLevelNotification.
    /// </summary>
    private void OnEndOfLevelAutoPool() => Recycle();
}
