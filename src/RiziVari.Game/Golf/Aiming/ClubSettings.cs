namespace RiziVari.Game.Golf.Aiming;

/// <summary>One club: its greatest launch speed and how far its strokes are lifted.</summary>
public sealed class ClubSettings : Asset
{
    /// <summary>Greatest stroke speed, world units per second.</summary>
    public float power = 20f;
    /// <summary>Degrees by which strokes are turned toward the ball's up direction.</summary>
    public float angle;
}
