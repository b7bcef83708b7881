using System.Collections;

namespace RiziVari.Game.Golf.Props;

/// <summary>
/// Waits counted in physics steps: a prop that moves the ball after a delay must act on the same step
/// at any frame rate, or a replay would drift from the turn it replays.
/// </summary>
public static class PhysicsWait
{
    public static IEnumerator Seconds(float seconds)
    {
        var steps = (int)MathF.Ceiling(MathF.Max(0, seconds) / (float)Time.FixedDeltaTime - 1e-4f);
        for (var i = 0; i < steps; i++) yield return WaitPhysicsStep.Instance;
    }
}
