namespace RiziVari.Runtime.Animation;

/// <summary>A named animation state made of keyframe tracks; its name is the state's name.</summary>
public sealed class AnimationClip : Asset
{
    /// <summary>Length in seconds; 0 takes the time of the last key.</summary>
    public float Length;
    public bool Loop;
    public List<AnimationTrack> Tracks = new();

    public AnimationClip()
    {
    }

    public AnimationClip(string name, bool loop = false)
    {
        this.name = name;
        Loop = loop;
    }

    /// <summary>The state's length in seconds.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0) return Length;
            var end = 0f;
            foreach (var t in Tracks) end = MathF.Max(end, t.EndTime);
            return end;
        }
    }
}
