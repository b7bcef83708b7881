namespace RiziVari.Game.Core.Sound;

/// <summary>The in-game effects level a scene wants while this component is enabled.</summary>
public sealed class GameFXVolume : Behaviour
{
    public float volume = 1;

    protected override void OnEnable() => GameFXVolumeManager.currentTarget = volume;

    protected override void OnDisable() => GameFXVolumeManager.currentTarget = 0;
}
