using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Golf.Ball;

public sealed partial class BallPhysics
{
    public void AddKeyframe(HoleKeyframe keyframe)
    {
        keyframes.Add(keyframe);
        onAddKeyframe?.Invoke(keyframe);
    }

    /// <summary>The ball's history becomes a copy of the list, so the ball's own appends never reach the caller's list.</summary>
    public void SetKeyframeHistory(List<HoleKeyframe> list)
    {
        keyframes = new List<HoleKeyframe>(list);
        onKeyframeHistorySet?.Invoke(keyframes);
    }

    private HoleKeyframe Record(KeyframeType type, KeyframeVector3? point = null, KeyframeVector3? velocity = null)
    {
        var k = new HoleKeyframe(type, point, velocity);
        AddKeyframe(k);
        return k;
    }
}
