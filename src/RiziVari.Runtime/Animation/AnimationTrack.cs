using System.Numerics;

namespace RiziVari.Runtime.Animation;

/// <summary>Keyframes of one property of one object: the player's own ("" path) or a descendant ("Lid/Hinge").</summary>
public sealed class AnimationTrack
{
    public string Path = "";
    public AnimatedProperty Property;
    /// <summary>Keys sorted by time.</summary>
    public List<AnimationKey> Keys = new();
    /// <summary>Ease in and out between keys instead of moving at a constant rate.</summary>
    public bool Smooth;

    public float EndTime => Keys.Count == 0 ? 0 : Keys[^1].Time;

    public Vector4 Sample(float time)
    {
        if (Keys.Count == 0) return Vector4.Zero;
        if (time <= Keys[0].Time) return Keys[0].Value;
        for (var i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time > b.Time) continue;
            var a = Keys[i - 1];
            var span = b.Time - a.Time;
            var t = span <= 0 ? 1 : (time - a.Time) / span;
            if (Smooth) t = t * t * (3 - 2 * t);
            return Vector4.Lerp(a.Value, b.Value, t);
        }
        return Keys[^1].Value;
    }
}
