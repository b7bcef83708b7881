/*
 * Each frame moves a shared level one step towards a shared target and writes it to the mixer.
 * Both values are static, so the target can be set without a reference to the component.
 */
namespace RiziVari.Game.Core.Sound;

/// <summary>Fades the in-game effects group towards the level the scenes ask for, 0.5 per real second.</summary>
public sealed class GameFXVolumeManager : Behaviour
{
    public const string MixerParameter = "GameFxVolume";
    public const float FadeSpeed = 0.5f;

    public AudioMixer? audioMixer;
    public static float currentVolume;
    public static float currentTarget;

    static GameFXVolumeManager() => Engine.ResetHooks += () =>
    {
        currentVolume = 0;
        currentTarget = 0;
    };

    public static void SetGameFXVolume(float target) => currentTarget = target;

    protected override void Frame()
    {
        var step = FadeSpeed * (float)Time.UnscaledDeltaTime;
        // Within one step the level lands exactly on the target, so it cannot overshoot.
        currentVolume = MathF.Abs(currentTarget - currentVolume) <= step
            ? currentTarget
            : currentVolume + MathF.Sign(currentTarget - currentVolume) * step;
        // 0 to 1 maps in a straight line to -80 to 0 dB: 0.5 gives -40.
        var t = Math.Clamp(currentVolume, 0, 1);
        (audioMixer ?? AudioSystem.Mixer).SetFloat(MixerParameter, -80 + 80 * t);
    }
}
