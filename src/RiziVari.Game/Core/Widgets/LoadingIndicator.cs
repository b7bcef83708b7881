using System.Numerics;

namespace RiziVari.Game.Core.Widgets;

/// <summary>Spins about its own forward axis on unscaled time, so it keeps turning while the game is paused.</summary>
public class LoadingIndicator : Behaviour
{
    public const float degreesPerSecond = -720f;

    protected override void Frame()
    {
        var radians = degreesPerSecond * (float)Time.UnscaledDeltaTime * MathF.PI / 180f;
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians));
    }
}
