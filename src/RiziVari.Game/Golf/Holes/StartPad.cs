/*
 * Shows a hint over the pad when placing the ball takes longer than helpTime. OnEnable starts the
 * HelpingHand routine, which polls the static SpawningBall flag each frame, counts helpTimer down
 * while the flag is set, and resets the timer and removes the hint once it clears. The flags and
 * the hint template are static and shared between pads, while each pad has its own timer and hint
 * instance.
 */
using System.Collections;
using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Helpers;

namespace RiziVari.Game.Golf.Holes;

/// <summary>A tee zone: the surface the ball is placed on, and the hint shown when placing takes too long.</summary>
public sealed class StartPad : Behaviour
{
    public bool transformGravity;
    public float helpTime = 1f;

    private SceneObject? helpingHandInstance;
    private float helpTimer = 1f;

    static StartPad() => Engine.ResetHooks += () =>
    {
        HelpingHandActivated = true;
        SpawningBall = false;
        helpingHand = null;
    };

    public static bool HelpingHandActivated { get; set; } = true;

    public static bool SpawningBall { get; set; }

    #pragma warning disable IDE1006 // the name its callers, records and content use
    public static SceneObject? helpingHand { get; set; }
    #pragma warning restore IDE1006

    public SceneObject? HelpingHandInstance => helpingHandInstance;

    #pragma warning disable IDE1006 // the name its callers, records and content use
    public Bounds bounds => GetComponentInChildren<Renderer>()?.WorldBounds ?? new Bounds(Transform.Position, Vector3.Zero);
    #pragma warning restore IDE1006

    protected override void Awake()
    {
        SceneObject.SetLayerRecursively(LayerManager.StartPadLayer);
        helpTimer = helpTime;
    }

    protected override void OnEnable()
    {
        if (!ReplayController.IsReplay) StartRoutine(HelpingHand());
    }

    protected override void OnDisable()
    {
        // The hint is instantiated without naming the pad as its parent, so disabling the pad has
        // to remove it explicitly.
        CleanUpHelpingHand();
    }

    public void CleanUpHelpingHand()
    {
        if (helpingHandInstance is not null) SceneObject.Destroy(helpingHandInstance);
        helpingHandInstance = null;
    }

    public IEnumerator HelpingHand()
    {
        while (true)
        {
            if (SpawningBall)
            {
                // Unscaled time keeps the wait the same when game time is slowed or stopped.
                // Turning HelpingHandActivated off holds the timer but leaves a hint already
                // shown.
                if (HelpingHandActivated) helpTimer -= (float)Time.UnscaledDeltaTime;
                if (helpTimer < 0 && helpingHandInstance is null && helpingHand is not null)
                    helpingHandInstance = SceneObject.Instantiate(helpingHand, bounds.Center, Quaternion.Identity);
            }
            else
            {
                helpTimer = helpTime;
                CleanUpHelpingHand();
            }
            yield return null;
        }
    }
}
