/*
 * Serves sound requests from two static pools of reusable voices: soundInstances, made with one
 * source each, and simSoundInstances, made with five, for definitions that list
 * simaltaniousSounds. Play checks the definition and hands over to PlayStandard, which gets a
 * voice from GetSoundInstance and starts it, while interface and 2D sounds bypass the pools as
 * one-shots on fixed sources. Awake claims the shared manager reference and fills the pools, and
 * OnEnable hooks EndOfFrame, which updates playing voices and cleans up finished ones. The mute is
 * kept in the preferences and applied through one mixer parameter.
 */
using System.Numerics;
using RiziVari.Game.Core.Save;

namespace RiziVari.Game.Core.Sound;

/// <summary>
/// The one way to play sound effects: picks a voice per request under the definition's voice limit
/// and steal rule, updates the active voices at the end of every frame, and holds the effects mute.
/// </summary>
public sealed class SoundEffectManager : Behaviour
{
    public const int MaxDepth = 1;
    public const string MixerParameter = "SoundFxVolume";

    /// <summary>
    /// Both counts are read in Awake, so a change made later does not resize the pools of a manager
    /// that is already awake.
    /// </summary>
    public static int preAllocateSoundInstanceCount = 20;
    public static int preAllocateSimSoundInstanceCount;
    /// <summary>
    /// Nothing here removes a single entry; a destroyed voice keeps its place until the engine
    /// reset, so each walk over the lists checks Exists() first.
    /// </summary>
    public static readonly List<SoundEffectInstance> soundInstances = new(20);
    public static readonly List<SoundEffectInstance> simSoundInstances = new(0);
    public static bool debugSoundEffectsManager;
    public static bool stealBehaviourDisabled;
    /// <summary>
    /// Index of the voice last handed out by the round-robin search, which runs only while
    /// stealBehaviourDisabled is set.
    /// </summary>
    public static int lastInstanceIndex;
    public static int lastSimInstanceIndex;
    /// <summary>
    /// Mixer level used while not muted, on the same decibel scale as AudioMixer.SilentDb. A new
    /// value is heard only after SetMixerVolume runs.
    /// </summary>
    public static float volume;
    public static SoundEffectManager? manager;

    /// <summary>The mixer; the runtime's mixer when none is set.</summary>
    public AudioMixer? audioMixer;
    public SoundEffectDefinition? defaultAudioSourceSettings;
    [NonSerialized]
    public int activeEffects;
    public AudioSource? UIAudioSource;
    public AudioSource? AudioSource2D;

    private bool hooked;

    /// <summary>
    /// Static state outlives the manager object, so the reset puts each field back to its starting
    /// value. A new static field with state needs its own line here.
    /// </summary>
    static SoundEffectManager() => Engine.ResetHooks += () =>
    {
        preAllocateSoundInstanceCount = 20;
        preAllocateSimSoundInstanceCount = 0;
        soundInstances.Clear();
        simSoundInstances.Clear();
        debugSoundEffectsManager = false;
        stealBehaviourDisabled = false;
        lastInstanceIndex = 0;
        lastSimInstanceIndex = 0;
        volume = 0;
        manager = null;
    };

    /// <summary>
    /// Reads as null once the manager no longer exists, so callers need one null check and cannot
    /// reach a destroyed object.
    /// </summary>
    private static SoundEffectManager? Live => manager.Exists() ? manager : null;

    public static SoundEffectDefinition? DefaultAudioSourceSettings => Live?.defaultAudioSourceSettings;

    private AudioMixer Mixer => audioMixer ?? AudioSystem.Mixer;

    protected override void Awake()
    {
        // One manager owns the voices; a second one would split them.
        if (Live is not null && Live != this)
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        // Must come before the voices are made, because CreateSoundEffectInstance parents each one
        // to Live.
        manager = this;
        // Interface one-shots must follow the effects mute too; content cannot name a group on a source.
        if (UIAudioSource is not null) UIAudioSource.OutputAudioMixerGroup ??= Mixer.FindGroup("SoundFx");
        if (AudioSource2D is not null) AudioSource2D.OutputAudioMixerGroup ??= Mixer.FindGroup("SoundFx");
        for (var i = 0; i < preAllocateSoundInstanceCount; i++) CreateSoundEffectInstance("SoundInstance", 1, soundInstances);
        for (var i = 0; i < preAllocateSimSoundInstanceCount; i++) CreateSoundEffectInstance("SimSoundInstance", 5, simSoundInstances);
        // Writes the stored value back unchanged; the point of the call is to push the mute to the
        // mixer.
        SetMute(GetMute());
    }

    protected override void OnEnable()
    {
        SetMixerVolume();
        // Guards against a second subscription, which would run EndOfFrame and update each playing
        // voice twice per frame.
        if (!hooked)
        {
            hooked = true;
            Engine.FrameEnd += EndOfFrame;
        }
    }

    protected override void OnDisable()
    {
        hooked = false;
        Engine.FrameEnd -= EndOfFrame;
    }

    protected override void OnDestroy()
    {
        if (!debugSoundEffectsManager) return;
        Log.Info("Sound Instance Count " + soundInstances.Count);
        Log.Info("Sim Sound Instance Count " + simSoundInstances.Count);
    }

    // ---- requests ----

    public static SoundEffectInstance? Play(SoundEffectDefinition? definition, SceneObject? sourceObject, float delay, float depth)
    {
        if (definition is null || !SoundEffectDefinition.ShouldPlay(definition)) return null;
        // Global definitions, and requests without a source, attach to the manager's own object;
        // with no live manager the source stays null.
        if (sourceObject is null || definition.attachType == AttachType.Global) sourceObject = Live?.SceneObject;
        var voice = PlayStandard(definition, sourceObject, delay);
        // A negative length is raised to 0, so callers can use it as a duration.
        if (voice is not null) voice.Length = Math.Max(voice.Length, 0);
        return voice;
    }

    public static SoundEffectInstance? Play(SoundEffectDefinition? definition, Vector3 position, float delay, float depth)
    {
        if (definition is null || !SoundEffectDefinition.ShouldPlay(definition)) return null;
        var voice = PlayStandard(definition, position, delay);
        if (voice is not null) voice.Length = Math.Max(voice.Length, 0);
        return voice;
    }

    /// <summary>A definition plays as a normal request; an audio clip plays on a free voice with the default settings.</summary>
    public static SoundEffectInstance? Play(object? clipOrDefinition, SceneObject? sourceObject)
    {
        if (clipOrDefinition is SoundEffectDefinition definition) return Play(definition, sourceObject, 0, 0);
        var voice = GetSoundInstance(null);
        if (voice is not null && clipOrDefinition is AudioClip clip)
            voice.PlayStandard(clip, DefaultAudioSourceSettings, sourceObject, 0);
        return voice;
    }

    /// <summary>
    /// Returns null when the voice limit refuses the request. The voice is pooled and may later be
    /// handed to another request, so a caller that keeps it can find it playing something else.
    /// </summary>
    public static SoundEffectInstance? PlayStandard(SoundEffectDefinition definition, SceneObject? sourceObject, float delay)
    {
        var voice = GetSoundInstance(definition);
        voice?.PlayStandard(definition, sourceObject, delay);
        return voice;
    }

    public static SoundEffectInstance? PlayStandard(SoundEffectDefinition definition, Vector3 position, float delay)
    {
        var voice = GetSoundInstance(definition);
        if (voice is null) return null;
        // The voice is moved before it starts, and it gets no source object, so the position is
        // the only placement given.
        voice.Transform.Position = position;
        voice.PlayStandard(definition, null, delay);
        return voice;
    }

    /// <summary>
    /// Plays as a one-shot on the shared source, so it takes no voice, and ShouldPlay, the voice
    /// limit and the steal rule are not consulted.
    /// </summary>
    public static void PlayUISound(SoundEffectDefinition? soundDefinition)
    {
        if (soundDefinition is null) return;
        var clip = soundDefinition.SelectClip();
        var live = Live;
        if (live?.UIAudioSource is null || clip is null) return;
        live.UIAudioSource.PlayOneShot(clip, soundDefinition.volumeRange.RandomRange());
    }

    public static void PlayUISound(AudioClip? uiClip)
    {
        var live = Live;
        if (live?.UIAudioSource is null || uiClip is null) return;
        live.UIAudioSource.PlayOneShot(uiClip);
    }

    public static void PlayUISound(object? clipOrDefinition, SceneObject? sourceObject)
    {
        if (clipOrDefinition is SoundEffectDefinition definition)
        {
            // Only a definition with a source object goes through the voices. Anything that is
            // neither a definition nor a clip turns into null below and is ignored.
            if (sourceObject is null) PlayUISound(definition);
            else Play(definition, sourceObject, 0, 0);
            return;
        }
        PlayUISound(clipOrDefinition as AudioClip);
    }

    public static void Play2DSound(AudioClip? sound2D)
    {
        var live = Live;
        if (live?.AudioSource2D is null || sound2D is null) return;
        live.AudioSource2D.PlayOneShot(sound2D);
    }

    // ---- voices ----

    public static SoundEffectInstance? GetSoundInstance(SoundEffectDefinition? definition)
    {
        var sim = definition is not null && definition.simaltaniousSounds.Length > 0;
        var list = sim ? simSoundInstances : soundInstances;
        if (stealBehaviourDisabled)
        {
            var last = sim ? lastSimInstanceIndex : lastInstanceIndex;
            // Starts just after the last voice used and wraps round: with 20 voices and last at
            // 19, the first one tried is 0 and the last one tried is 19 itself.
            for (var n = 1; n <= list.Count; n++)
            {
                var i = (last + n) % list.Count;
                var v = list[i];
                if (!v.Exists() || v.IsActive) continue;
                if (sim) lastSimInstanceIndex = i;
                else lastInstanceIndex = i;
                return v;
            }
            return NewVoice(sim, list);
        }

        // One walk gathers the active voices of this definition, the earliest started among them,
        // and the first idle voice of the pool. A null definition is never counted, so no limit
        // applies to it.
        var count = 0;
        SoundEffectInstance? oldest = null;
        SoundEffectInstance? free = null;
        foreach (var v in list)
        {
            if (!v.Exists()) continue;
            if (v.IsActive)
            {
                if (definition is null || v.definition != definition) continue;
                count++;
                if (oldest is null || v.startTime < oldest.startTime) oldest = v;
            }
            else free ??= v;
        }
        // The limit is tested before the idle voice is considered, so it holds even when the pool
        // has room. With a limit of 2 and voices started at 1.0 and 3.0, a third request gets the
        // one from 1.0, or null under DoNotPlay; LowestPriority is treated like Oldest.
        if (definition is not null && count >= definition.voiceLimit)
            return definition.steal == StealBehaviour.DoNotPlay ? null : oldest;
        return free ?? NewVoice(sim, list);
    }

    private static SoundEffectInstance NewVoice(bool sim, List<SoundEffectInstance> list)
    {
        if (debugSoundEffectsManager) Log.Warning(sim ? "New Sim Sound Instance" : "New Sound Instance");
        return sim ? CreateSoundEffectInstance("SimSoundInstance", 5, list) : CreateSoundEffectInstance("SoundInstance", 1, list);
    }

    public static SoundEffectInstance CreateSoundEffectInstance(string name, int sourceCount, List<SoundEffectInstance> list)
    {
        var obj = new SceneObject(name);
        var voice = obj.AddComponent<SoundEffectInstance>();
        list.Add(voice);
        var live = Live;
        if (live is not null) obj.Transform.SetParent(live.Transform, true);
        voice.Initialise(sourceCount);
        return voice;
    }

    public int GetVoiceCount(SoundEffectDefinition? definition)
    {
        // Picks the pool by the same test as GetSoundInstance; the two must stay in step or the
        // count would look in the wrong list.
        var list = definition is not null && definition.simaltaniousSounds.Length > 0 ? simSoundInstances : soundInstances;
        var n = 0;
        foreach (var v in list)
            if (v.Exists() && v.IsActive && v.definition == definition) n++;
        return n;
    }

    public static float GetLength(SoundEffectInstance? soundInstance) => soundInstance?.Length ?? 0;

    /// <summary>After the frame's other work: updates the active voices and frees the finished ones.</summary>
    internal void EndOfFrame()
    {
        if (!IsAlive) return;
        // Both passes add to the same counter, so it is complete only after the second one.
        activeEffects = 0;
        Pass(soundInstances);
        Pass(simSoundInstances);
    }

    private void Pass(List<SoundEffectInstance> list)
    {
        // UpdateInstance and CleanUp must not add a voice to the list being walked, since changing
        // a List during foreach throws.
        foreach (var v in list)
        {
            if (!v.Exists()) continue;
            if (v.IsActive)
            {
                activeEffects++;
                // A voice that finishes during this update was already counted, and reaches the
                // CleanUp branch in the next frame at the earliest.
                v.UpdateInstance();
            }
            else if (v.Enabled) v.CleanUp();
        }
    }

    // ---- mute ----

    public static bool GetMute() => PreferencesExtensions.GetBool(PreferenceKeys.AUDIO_SETTING_SOUNDFX_MUTE, false);

    public static void SetMute(bool mute)
    {
        // Stored first, because SetMixerVolume reads the mute back through GetMute.
        PreferencesExtensions.SetBool(PreferenceKeys.AUDIO_SETTING_SOUNDFX_MUTE, mute);
        SetMixerVolume();
    }

    public static void SetMixerVolume()
    {
        var live = Live;
        // Without a live manager only the preference changes; the next manager applies it when it
        // wakes.
        if (live is null) return;
        live.Mixer.SetFloat(MixerParameter, GetMute() ? AudioMixer.SilentDb : volume);
    }
}
