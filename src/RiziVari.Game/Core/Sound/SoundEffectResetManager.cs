using RiziVari.Runtime;

namespace RiziVari.Game.Core;

/// <summary>Restarts the clip sequences of the listed definitions at every putt, live or replayed.</summary>
public sealed class SoundEffectResetManager : Behaviour
{
    public SoundEffectDefinition?[] resetSoundsPerShot = [];

    // The turn and replay controllers' shot-begin events are subscribed here once those controllers carry them.

    public void OnShotBegin()
    {
        foreach (var d in resetSoundsPerShot)
            if (d.Exists()) SoundEffectDefinition.ResetClipSelection(d);
    }
}
