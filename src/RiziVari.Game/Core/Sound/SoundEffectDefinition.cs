/*
 * Holds the settings of one sound together with the running state of its choices: the last clip
 * index, the saved-up play chance and the last frame played. SetAudioSourceSettings is the main
 * path: it picks a clip through SelectClip, draws pitch and volume from their ranges, resolves the
 * mixer group and copies the rest to a source. ShouldPlay decides whether a request may play, and
 * changes the saved-up chance as it does so. The state sits on the definition, so all who play the
 * same definition share it.
 */
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Core.Logging;

namespace RiziVari.Game.Core.Sound;

/// <summary>
/// Everything about one sound: the clips and how to choose among them, volume, pitch and roll-off
/// ranges, sounds started with it, looping, play chance and the voice limit.
/// </summary>
public sealed class SoundEffectDefinition : Behaviour
{
    /// <summary>
    /// How deep GetMaxLength follows simultaneous sounds. Starting from depth 0, the direct parts
    /// count but their own parts do not, which also ends the recursion when definitions refer to
    /// each other.
    /// </summary>
    public const int MaxDepth = 1;
    public static AudioSource? LastPlayedAudioSource;
    public static bool debugSound;

    /// <summary>Output group by name in the runtime's mixer; empty uses the manager's default settings' group.</summary>
    public string audioMixerGroupName = "";
    public MinMaxValue volumeRange = new(1, 1);
    public MinMaxValue pitchRange = new(1, 1);
    public float panStereo;
    public float spatialBlend;
    public float dopplerLevel;
    public float spread;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Linear;
    public MinMaxValue rolloffDistance = new(30, 500);
    public bool viewportRolloffEnabled;
    public MinMaxValue viewportRolloff = new(0, 0.5f);
    public ClipSelectionType clipSelectionMethod = ClipSelectionType.RandomNoRepeat;
    public List<AudioClip?> clips = new();
    public SoundEffectDefinition?[] simaltaniousSounds = [];
    public bool loop;
    public MinMaxValue delay = new(0, 0);
    public AttachType attachType = AttachType.Attached;
    public bool repeat;
    public MinMaxValue repeatDelay = new(0, 0);
    public float playChance = 1;
    public bool onePlayPerFrame = true;
    public StealBehaviour steal = StealBehaviour.LowestPriority;
    public int voiceLimit = 3;
    public int priority = 128;

    private AudioMixerGroup? audioMixerGroup;
    // Not 0: the frame count is 0 until the first frame, and a request made then must play.
    private int lastPlayedFrame = -1;
    /// <summary>
    /// Not above 0 means not measured yet.
    /// </summary>
    private float cachedLongestLength = -1;
    /// <summary>
    /// Carried from one ShouldPlay call to the next; it can be below 0 just after a play.
    /// </summary>
    private float accumulatedChance;
    private AudioClip? previousClip;
    /// <summary>
    /// -1 means no clip has been chosen yet, so a sequence begins at index 0.
    /// </summary>
    private int previousClipIndex = -1;

    static SoundEffectDefinition() => Engine.ResetHooks += () =>
    {
        debugSound = false;
        LastPlayedAudioSource = null;
    };

    public AudioMixerGroup? AudioMixerGroup
    {
        get
        {
            // A cached group counts only while it belongs to the current mixer; after a mixer
            // change it is looked up again by name.
            if (audioMixerGroup is not null && audioMixerGroup.Mixer == AudioSystem.Mixer) return audioMixerGroup;
            audioMixerGroup = string.IsNullOrEmpty(audioMixerGroupName) ? null : AudioSystem.Mixer.FindGroup(audioMixerGroupName);
            return audioMixerGroup;
        }
        set
        {
            audioMixerGroup = value;
            // The name is stored with the group so that the getter can find it again in another
            // mixer.
            audioMixerGroupName = value?.Name ?? "";
        }
    }

    public float Volume
    {
        // Reading draws afresh from the range, so two reads can differ; setting narrows the range
        // to one value.
        get => volumeRange.RandomRange();
        set => volumeRange = new MinMaxValue(value, value);
    }

    public float RandomPitch => pitchRange.RandomRange();

    public int LastPlayedFrame
    {
        get => lastPlayedFrame;
        set => lastPlayedFrame = value;
    }

    internal int PreviousClipIndex => previousClipIndex;

    internal float AccumulatedChance => accumulatedChance;

    public static bool DebugSound => debugSound && DebugRizivari.IsDebugBuild;

    public AudioClip? SelectClip()
    {
        var count = clips.Count;
        if (count == 0) return null;
        // A single clip is returned without moving the previous index.
        if (count == 1) return clips[0];
        int index;
        switch (clipSelectionMethod)
        {
            case ClipSelectionType.SequentialManualReset:
                // Stops at the end: three clips give 0, 1, 2, 2 until ResetClipSelection is
                // called.
                index = Math.Clamp(previousClipIndex + 1, 0, count - 1);
                break;
            case ClipSelectionType.Sequential:
                // Wraps round: three clips give 0, 1, 2, 0.
                index = (previousClipIndex + 1) % count;
                break;
            default:
                // With two clips, barring a repeat would just alternate them, so either may come
                // up, as on a first pick.
                if (previousClipIndex < 0 || count < 3) index = GameRandom.Range(0, count);
                else
                {
                    index = GameRandom.Range(0, count - 1);
                    if (index == previousClipIndex) index++;
                }
                break;
        }
        previousClipIndex = index;
        previousClip = clips[index];
        if (previousClip is null) Log.Error("Null clip in definition: " + Name, SceneObject);
        return previousClip;
    }

    /// <summary>The longest a play can last: start delay plus the longest clip at the lowest pitch, simultaneous sounds included.</summary>
    public float GetMaxLength(int depth)
    {
        // The first positive result is kept, so later changes to the clips, delay or pitch range
        // do not alter it.
        if (cachedLongestLength > 0) return cachedLongestLength;
        // PlayStandard starts nothing, simultaneous parts included, when the definition has no
        // clip of its own.
        if (clips.Count == 0) return 0;
        var longest = 0f;
        foreach (var c in clips)
            if (c is not null) longest = Math.Max(longest, c.Length);
        if (depth < MaxDepth)
            foreach (var s in simaltaniousSounds)
                if (s is not null) longest = Math.Max(longest, s.GetMaxLength(depth + 1));
        // A lowest pitch of 0 would make the length infinite; the platform never plays that slowly.
        var pitch = Math.Max(pitchRange.Min, 0.01f);
        // A 2 s clip with a lowest pitch of 0.5 and a delay of up to 1 s gives 1 + 2 / 0.5 = 5 s.
        cachedLongestLength = delay.Max + longest / pitch;
        return cachedLongestLength;
    }

    /// <summary>
    /// Makes the next sequential pick begin at index 0 and forgets which clip a random pick should
    /// avoid.
    /// </summary>
    public static void ResetClipSelection(SoundEffectDefinition? definition)
    {
        if (definition is null) return;
        definition.previousClip = null;
        definition.previousClipIndex = -1;
    }

    public static AudioClip? GetRandomClip(SoundEffectDefinition? definition, AudioClip? defaultClip) =>
        definition is not null ? definition.SelectClip() : defaultClip;

    public static AudioClip? GetRandomClip(SoundEffectDefinition? definition, IList<AudioClip?> defaultClips) =>
        GetRandomClip(definition, defaultClips.Count == 0 ? null : defaultClips.GetRandomElement());

    public static float GetRandomPitch(SoundEffectDefinition? definition, float defaultPitch) =>
        definition is not null ? definition.pitchRange.RandomRange() : defaultPitch;

    public static float GetVolume(SoundEffectDefinition? definition, float defaultVolume) =>
        definition is not null ? definition.volumeRange.RandomRange() : defaultVolume;

    public static AudioMixerGroup? GetAudioMixerGroup(SoundEffectDefinition? definition)
    {
        if (definition?.AudioMixerGroup is { } group) return group;
        if (DebugSound) Log.Info("Mixer group not set in definition: " + (definition?.Name ?? ""));
        var defaults = SoundEffectManager.DefaultAudioSourceSettings;
        // The defaults are skipped when they are the definition itself, since its group was just
        // found to be missing.
        return defaults is not null && defaults != definition ? defaults.AudioMixerGroup : null;
    }

    /// <summary>Gives the source this definition's settings and, with <paramref name="setClip"/>, its next clip.</summary>
    public static AudioClip? SetAudioSourceSettings(SoundEffectDefinition? definition, AudioSource? source, bool setClip)
    {
        if (source is null) return null;
        if (definition is null)
        {
            // Without a definition only the clip is cleared; pitch, volume and the other settings
            // keep their earlier values.
            source.Clip = null;
            return null;
        }
        // Choosing moves the definition's selection on even when setClip is false and the choice
        // is not used.
        var clip = GetRandomClip(definition, source.Clip);
        if (setClip && source.Clip != clip) source.Clip = clip;
        source.Pitch = definition.pitchRange.RandomRange();
        var group = GetAudioMixerGroup(definition);
        if (source.OutputAudioMixerGroup != group) source.OutputAudioMixerGroup = group;
        source.Volume = definition.volumeRange.RandomRange();
        source.PanStereo = definition.panStereo;
        source.SpatialBlend = definition.spatialBlend;
        var mode = definition.rolloffMode;
        if (mode == AudioRolloffMode.Custom)
        {
            if (DebugSound) Log.Warning("RolloffMode.Custom not supported. Setting to Linear");
            mode = AudioRolloffMode.Linear;
        }
        source.RolloffMode = mode;
        source.Spread = definition.spread;
        source.DopplerLevel = definition.dopplerLevel;
        source.MinDistance = definition.rolloffDistance.Min;
        source.MaxDistance = definition.rolloffDistance.Max;
        source.Priority = definition.priority;
        source.Loop = definition.loop;
        // With setClip this is the chosen clip, and null tells the caller there is nothing to
        // play; without it, this is the clip the source already held.
        return source.Clip;
    }

    public static bool ShouldPlay(SoundEffectDefinition definition)
    {
        // Looping sounds are exempt. PlayStandard records the frame once a clip is found, so a
        // request that starts nothing does not block the next one.
        if (!definition.loop && definition.onePlayPerFrame && definition.lastPlayedFrame == Time.FrameCount) return false;
        if (definition.playChance >= 1) return true;
        // Chance is saved up between calls. With playChance 0.25 and a random value of 0.5 each
        // time, the total goes 0.25, 0.5, 0.75; the third reaches the threshold of 0.75 and plays,
        // leaving -0.25, so the next play takes four calls.
        definition.accumulatedChance += 2 * GameRandom.Value * definition.playChance;
        if (definition.accumulatedChance >= 1 - definition.playChance)
        {
            definition.accumulatedChance -= 1;
            return true;
        }
        return false;
    }
}
