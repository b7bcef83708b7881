using System.Numerics;
using RiziVari.Game.Golf.Holes;

namespace RiziVari.Game.Golf.Ball;

// How a sunk ball looks: the body stays where the cup holds it on the green, while what is drawn drops
// below the rim into the cup and darkens as it goes in. Only the drawn ball moves, so a replay's physics
// and keyframes are the same as the recording's.
public sealed partial class BallPhysics
{
    /// <summary>Seconds the sunk ball takes to drop from the green into the cup.</summary>
    public const float CupDropTime = 0.25f;

    /// <summary>How far the drawn ball's centre lies below the cup's mouth, as a share of its radius.</summary>
    private const float CupDepthShare = 0.5f;

    private float cupDrop;
    private float shownTint = -1;

    /// <summary>How far the drawn ball has dropped into the cup: 0 on the green, 1 down inside.</summary>
    public float CupDrop => cupDrop;

    protected override void LateFrame()
    {
        if (!inHole)
        {
            if (cupDrop != 0) LeaveCupLook();
            return;
        }
        var cup = Hole.Current;
        if (rollRotation is null || cup is null) return;
        cupDrop = MathUtil.MoveTowards(cupDrop, 1, (float)Time.DeltaTime / CupDropTime);
        // Falls as a dropped ball does: slowly at first.
        var fall = cupDrop * cupDrop;
        var up = cup.Transform.Up;
        var mouth = cup.Transform.Position;
        var offset = Position - mouth;
        var level = offset - Vector3.Dot(offset, up) * up;
        var room = MathF.Max(0, cup.MouthRadius - Radius);
        if (level.Length() > room) level = MathUtil.Normalize(level) * room;
        var inside = mouth + level - up * (Radius * CupDepthShare);
        var drawn = Vector3.Lerp(Position, inside, fall);
        rollRotation.Transform.Position = drawn;
        // The trail follows the ball that is drawn, down into the cup.
        if (ballTrail is not null) ballTrail.Transform.Position = drawn;
        // Darkened as it goes below the rim, fully once inside.
        if (MathF.Abs(fall - shownTint) > 1e-3f)
        {
            shownTint = fall;
            ApplyColours(Color.Lerp(colour1, Tint(colour1), fall), Color.Lerp(colour2, Tint(colour2), fall));
        }
    }

    /// <summary>Out of the cup (respawned, reset, a mulligan): drawn on the body again in its own colours.</summary>
    private void LeaveCupLook()
    {
        cupDrop = 0;
        shownTint = -1;
        if (rollRotation is not null) rollRotation.Transform.LocalPosition = Vector3.Zero;
        if (ballTrail is not null) ballTrail.Transform.LocalPosition = Vector3.Zero;
        ApplyColours(colour1, colour2);
    }
}
