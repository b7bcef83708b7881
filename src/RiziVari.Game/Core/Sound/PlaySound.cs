/*
 * Ties a sound to the enabled state of its object. Start makes the first play and OnEnable the
 * later ones, with the started flag telling them apart.
 */
namespace RiziVari.Game.Core.Sound;

/// <summary>Plays a sound while its object is enabled (a looping one holds its voice) and another when disabled.</summary>
public sealed class PlaySound : Behaviour
{
    public SoundEffectDefinition? sound;
    public SoundEffectDefinition? disableSound;

    private SoundEffectInstance? instance;
    private bool started;

    internal SoundEffectInstance? Instance => instance;

    protected override void Start()
    {
        started = true;
        StartSound();
    }

    protected override void OnEnable()
    {
        if (started) StartSound();
    }

    private void StartSound()
    {
        if (sound is null) return;
        instance = SoundEffectManager.Play(sound, SceneObject, 0, 0);
        // Reserving keeps the voice active until OnDisable releases it; a sound that does not loop
        // is left to end alone.
        if (sound.loop) instance?.Reserve();
    }

    protected override void OnDisable()
    {
        if (instance is not null && sound is { loop: true })
        {
            instance.Stop();
            instance.Release();
            instance = null;
        }
        // No source object is passed, so this sound is not tied to the one being disabled.
        if (disableSound is not null) SoundEffectManager.Play(disableSound, (SceneObject?)null, 0, 0);
    }
}
