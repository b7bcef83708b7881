using System.Numerics;

namespace RiziVari.Runtime.Animation;

/// <summary>
/// Plays named states (<see cref="AnimationClip"/>s) on its object and descendants: play from the
/// start, or cross-fade from the current pose. Advances on scaled time after the frame's own work,
/// and only while a state is playing.
/// </summary>
public sealed class AnimationPlayer : Behaviour, ITimedEffect
{
    public List<AnimationClip> States = new();

    /// <summary>State played on the first frame; empty plays nothing.</summary>
    public string DefaultState = "";

    private AnimationClip? current;
    private float currentTime;
    private AnimationClip? previous;
    private float previousTime;
    private float fadeLength;
    private float fadeTime;
    private bool playing;
    private readonly Dictionary<AnimationTrack, Binding> bindings = new();
    private readonly PropertyBlock scratch = new();

    public string CurrentStateName => current?.name ?? "";

    /// <summary>Length in seconds of the current state (0 without one).</summary>
    public float CurrentStateLength => current?.Duration ?? 0;

    /// <summary>Seconds into the current state.</summary>
    public float CurrentTime => currentTime;

    public bool IsPlaying => playing;

    public bool IsCrossFading => previous is not null;

    public bool HasState(string state) => Find(state) is not null;

    /// <summary>Plays the state from its start; an unknown name logs a warning and changes nothing.</summary>
    public void Play(string state)
    {
        var clip = Find(state);
        if (clip is null)
        {
            Log.Warning($"AnimationPlayer: no state \"{state}\"", this);
            return;
        }
        previous = null;
        current = clip;
        currentTime = 0;
        playing = true;
        Apply();
        if (IsActiveAndEnabled) EffectsClock.Wake(this);
    }

    /// <summary>Blends from the current pose into the state, from its start, over the given seconds.</summary>
    public void CrossFade(string state, float seconds)
    {
        if (current is null || seconds <= 0)
        {
            Play(state);
            return;
        }
        var clip = Find(state);
        if (clip is null)
        {
            Log.Warning($"AnimationPlayer: no state \"{state}\"", this);
            return;
        }
        previous = current;
        previousTime = currentTime;
        current = clip;
        currentTime = 0;
        fadeLength = seconds;
        fadeTime = 0;
        playing = true;
        if (IsActiveAndEnabled) EffectsClock.Wake(this);
    }

    public void Stop()
    {
        playing = false;
        previous = null;
        EffectsClock.Sleep(this);
    }

    /// <summary>Jumps within the current state and shows that pose now.</summary>
    public void Sample(float time)
    {
        currentTime = time;
        Apply();
    }

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(DefaultState) && current is null) Play(DefaultState);
    }

    protected override void OnEnable()
    {
        if (playing) EffectsClock.Wake(this);
    }

    protected override void OnDisable() => EffectsClock.Sleep(this);

    bool ITimedEffect.Advance(float deltaTime)
    {
        if (!IsAlive || !IsActiveAndEnabled || current is null || !playing) return false;
        currentTime += deltaTime;
        if (previous is not null)
        {
            previousTime += deltaTime;
            fadeTime += deltaTime;
            if (fadeTime >= fadeLength) previous = null;
        }
        var length = current.Duration;
        var finished = !current.Loop && currentTime >= length && previous is null;
        if (finished) currentTime = length;
        Apply();
        if (finished) playing = false;
        return playing;
    }

    private AnimationClip? Find(string state)
    {
        foreach (var s in States)
            if (s is not null && s.name == state) return s;
        return null;
    }

    private static float Wrap(AnimationClip clip, float time)
    {
        var length = clip.Duration;
        if (length <= 0) return 0;
        if (clip.Loop) return time % length;
        return MathF.Min(time, length);
    }

    private void Apply()
    {
        if (current is null) return;
        var t = Wrap(current, currentTime);
        if (previous is null)
        {
            foreach (var track in current.Tracks) Write(track, track.Sample(t), null, 1);
            return;
        }
        // Cross-fade: the old state's values blend into the new state's; tracks only in one state take it whole.
        var w = Math.Clamp(fadeTime / fadeLength, 0, 1);
        var pt = Wrap(previous, previousTime);
        foreach (var track in current.Tracks)
        {
            var from = FindTrack(previous, track);
            Write(track, track.Sample(t), from?.Sample(pt), w);
        }
        foreach (var track in previous.Tracks)
            if (FindTrack(current, track) is null) Write(track, track.Sample(pt), null, 1);
    }

    private static AnimationTrack? FindTrack(AnimationClip clip, AnimationTrack like)
    {
        foreach (var t in clip.Tracks)
            if (t.Property == like.Property && t.Path == like.Path) return t;
        return null;
    }

    private void Write(AnimationTrack track, Vector4 value, Vector4? from, float weight)
    {
        var b = Bind(track);
        if (b.Target is null) return;
        switch (track.Property)
        {
            case AnimatedProperty.LocalPosition:
                b.Target.LocalPosition = Blend(from, value, weight).AsVector3();
                break;
            case AnimatedProperty.LocalScale:
                b.Target.LocalScale = Blend(from, value, weight).AsVector3();
                break;
            case AnimatedProperty.LocalRotation:
            {
                var q = Euler(value);
                if (from is { } f) q = Quaternion.Slerp(Euler(f), q, weight);
                b.Target.LocalRotation = q;
                break;
            }
            case AnimatedProperty.Color:
            {
                var c = Color.FromVector4(Blend(from, value, weight));
                if (b.Label is not null) b.Label.Color = c;
                else if (b.Renderer is not null)
                {
                    b.Renderer.GetPropertyBlock(scratch);
                    scratch.SetColor(Material.ColorProperty, c);
                    b.Renderer.SetPropertyBlock(scratch);
                }
                break;
            }
        }
    }

    private static Vector4 Blend(Vector4? from, Vector4 to, float w) => from is { } f ? Vector4.Lerp(f, to, w) : to;

    /// <summary>Degrees about x, y and z as content writes rotations (z first, then x, then y).</summary>
    private static Quaternion Euler(Vector4 v) => QuaternionUtil.Euler(v.X, v.Y, v.Z);

    private Binding Bind(AnimationTrack track)
    {
        if (bindings.TryGetValue(track, out var b) && (b.Target is null || b.Target.IsAlive)) return b;
        var t = Transform;
        if (!string.IsNullOrEmpty(track.Path))
            foreach (var part in track.Path.Split('/'))
            {
                t = t?.Find(part);
                if (t is null) break;
            }
        b = new Binding(t, t?.GetComponent<Renderer>(), t?.GetComponent<TextLabel3D>());
        bindings[track] = b;
        return b;
    }

    private readonly record struct Binding(Transform? Target, Renderer? Renderer, TextLabel3D? Label);
}
