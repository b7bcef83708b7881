/*
 * Subscribes in Start to the shot-begin events of TurnController and ReplayController, and on each
 * one resets the clip selection of the listed definitions that still exist.
 */
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Core.Sound;

/// <summary>Restarts the clip sequences of the listed definitions at every putt, live or replayed.</summary>
public sealed class SoundEffectResetManager : Behaviour
{
    public SoundEffectDefinition?[] resetSoundsPerShot = [];

    protected override void Start()
    {
        TurnController.onShotBegin += OnShotBegin;
        ReplayController.onShotBegin += OnShotBegin;
    }

    /// <summary>
    /// The events belong to the classes, so a handler left behind would keep this component
    /// referenced and run after its destruction.
    /// </summary>
    protected override void OnDestroy()
    {
        TurnController.onShotBegin -= OnShotBegin;
        ReplayController.onShotBegin -= OnShotBegin;
    }

    public void OnShotBegin()
    {
        foreach (var d in resetSoundsPerShot)
            if (d.Exists()) SoundEffectDefinition.ResetClipSelection(d);
    }
}
