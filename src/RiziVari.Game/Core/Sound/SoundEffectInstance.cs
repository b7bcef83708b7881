/*
 * Plays a definition or a bare clip on the audio sources of its own object. Initialise must create
 * the sources first; each PlayStandard then resets the voice, sets up and starts the sources, and
 * records the start time and length. UpdateInstance has to run once per frame while the voice is
 * in use: it moves the voice with its source object and applies fades and viewport roll-off
 * through SetVolume. Reserve keeps the voice active for an owner until Release, and CleanUp
 * refuses a voice that is still reserved.
 */
namespace RiziVari.Game.Core.Sound;

/// <summary>
/// A reusable voice: one audio source (five for sounds with simultaneous parts) on its own object.
/// It follows its source object, fades on real time and falls off towards the screen edges.
/// </summary>
public sealed class SoundEffectInstance : Behaviour
{
    /// <summary>
    /// How many sources, counted from the first, belong to the current play; the setters, Stop and
    /// SetVolume leave the others alone.
    /// </summary>
    public int activeAudioSourceCount;
    public AudioSource[] AudioSources = [];
    public SoundEffectDefinition? definition;
    public SceneObject? sourceObject;
    public Transform? sourceTransform;
    /// <summary>
    /// Seconds from the request to the end of the longest part, delays included, at the pitches
    /// drawn at the start.
    /// </summary>
    public float Length;
    /// <summary>
    /// Game time at which the first source is due to sound, any delay included.
    /// </summary>
    public float startTime = -100;
    public int startFrame = -100;
    public AttachType attachType = AttachType.Attached;
    public float volume = 1;
    public float viewportFalloff = 1;
    public float fadeScalar = 1;
    /// <summary>
    /// Share of full volume lost per real second; 0 means no fade is running.
    /// </summary>
    public float fadeOut;
    public Camera? cam;
    public bool pausedFromZeroVolume;
    public bool reserved;

    /// <summary>
    /// The first source carries the main clip and stands for the whole voice.
    /// </summary>
    public bool IsPlaying => AudioSources.Length > 0 && AudioSources[0].IsPlaying;

    /// <summary>Reserved, playing, or requested within the last two frames or tenth of a second.</summary>
    public bool IsActive =>
        reserved || IsPlaying || Time.FrameCount <= startFrame + 2 || Time.GameTime < startTime + 0.1;

    public float Volume
    {
        get => volume;
        set
        {
            volume = value;
            SetVolume();
        }
    }

    public AudioMixerGroup? Output
    {
        get => AudioSources.Length > 0 ? AudioSources[0].OutputAudioMixerGroup : null;
        set
        {
            for (var i = 0; i < activeAudioSourceCount && i < AudioSources.Length; i++) AudioSources[i].OutputAudioMixerGroup = value;
        }
    }

    public float Pitch
    {
        get => AudioSources.Length > 0 ? AudioSources[0].Pitch : 1;
        set
        {
            for (var i = 0; i < activeAudioSourceCount && i < AudioSources.Length; i++) AudioSources[i].Pitch = value;
        }
    }

    public void Initialise(int sourceCount)
    {
        AudioSources = new AudioSource[sourceCount];
        for (var i = 0; i < sourceCount; i++)
        {
            var s = SceneObject.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            AudioSources[i] = s;
        }
    }

    /// <summary>
    /// Clears what the last play left behind, so a reused voice begins unfaded. The volume and
    /// reserved fields keep their values.
    /// </summary>
    private void ResetForPlay()
    {
        Enabled = true;
        activeAudioSourceCount = 0;
        // Idle values, so a play that finds no clip is free at once even in the first frames of a run.
        startTime = -100;
        startFrame = -100;
        viewportFalloff = 1;
        fadeScalar = 1;
        fadeOut = 0;
        pausedFromZeroVolume = false;
        definition = null;
        sourceObject = null;
        sourceTransform = null;
        Length = 0;
    }

    private void Follow(SceneObject? source)
    {
        // Without a source object the voice stays where it is and has nothing to follow.
        if (source is null) return;
        sourceTransform = source.Transform;
        Transform.Position = sourceTransform.Position;
    }

    /// <summary>
    /// Plays the definition on the first source and its simultaneous sounds on the next ones. When
    /// no main clip can be chosen, the voice keeps the idle values from ResetForPlay and no part
    /// starts.
    /// </summary>
    public void PlayStandard(SoundEffectDefinition? newDefinition, SceneObject? source, float playDelay)
    {
        ResetForPlay();
        if (AudioSources.Length == 0) return;
        var first = AudioSources[0];
        var clip = SoundEffectDefinition.SetAudioSourceSettings(newDefinition, first, true);
        if (clip is null || newDefinition is null) return;
        definition = newDefinition;
        activeAudioSourceCount = 1;
        sourceObject = source;
        attachType = newDefinition.attachType;
        startTime = (float)Time.GameTime;
        startFrame = Time.FrameCount;
        newDefinition.LastPlayedFrame = Time.FrameCount;
        Follow(source);
        if (newDefinition.loop && sourceTransform is null) Log.Error("no owner of looping sound!", this);

        var d = newDefinition.delay.RandomRange() + playDelay;
        StartSource(first, d, setStartTime: true);

        for (var i = 0; i < newDefinition.simaltaniousSounds.Length; i++)
        {
            var next = activeAudioSourceCount;
            // Parts beyond the available sources are dropped: five sources hold the main clip and
            // four parts.
            if (next >= AudioSources.Length) break;
            var sim = newDefinition.simaltaniousSounds[i];
            var source2 = AudioSources[next];
            var simClip = SoundEffectDefinition.SetAudioSourceSettings(sim, source2, true);
            // A part without a clip does not use up its source; the next part tries the same one.
            if (simClip is null) continue;
            activeAudioSourceCount++;
            // Each part draws its own delay from the main definition's range, so parts can start
            // apart; startTime stays tied to the first source.
            var d2 = newDefinition.delay.RandomRange() + playDelay;
            StartSource(source2, d2, setStartTime: false);
            Length = Math.Max(Length, d2 + simClip.Length / Math.Max(source2.Pitch, 0.01f));
        }
        // The part that ends last decides: a 2 s main clip at pitch 1 after 0.5 s ends at 2.5 s,
        // so a part ending at 3 s leaves Length at 3.
        Length = Math.Max(Length, d + clip.Length / Math.Max(first.Pitch, 0.01f));
    }

    /// <summary>
    /// Plays the given clip and takes only the other settings from the definition. The definition
    /// field stays null, so viewport roll-off does not apply.
    /// </summary>
    public void PlayStandard(AudioClip? newClip, SoundEffectDefinition? settings, SceneObject? source, float playDelay)
    {
        ResetForPlay();
        if (newClip is null || AudioSources.Length == 0) return;
        attachType = AttachType.Attached;
        sourceObject = source;
        activeAudioSourceCount = 1;
        startTime = (float)Time.GameTime;
        startFrame = Time.FrameCount;
        Follow(source);
        var first = AudioSources[0];
        // Null settings clear the source's clip, so the given clip must be set after this call.
        SoundEffectDefinition.SetAudioSourceSettings(settings, first, false);
        if (first.Clip != newClip) first.Clip = newClip;
        StartSource(first, playDelay, setStartTime: true);
        Length = newClip.Length / Math.Max(first.Pitch, 0.01f) + playDelay;
    }

    private void StartSource(AudioSource source, float delaySeconds, bool setStartTime)
    {
        if (delaySeconds > 0)
        {
            source.Enabled = true;
            // Moving the start time forward keeps IsActive true through the wait, before the
            // source is heard.
            if (setStartTime) startTime = (float)Time.GameTime + delaySeconds;
            source.PlayDelayed(delaySeconds);
            return;
        }
        source.Stop();
        var v = source.Volume;
        // The volume is held at 0 while the source is rewound and started, then put back.
        source.Volume = 0;
        source.Time = 0;
        source.Enabled = true;
        source.Play();
        source.Volume = v;
    }

    public void Stop()
    {
        // A voice still reserved keeps its definition and source object; otherwise they are
        // forgotten here.
        if (!reserved)
        {
            definition = null;
            sourceObject = null;
            sourceTransform = null;
        }
        for (var i = 0; i < activeAudioSourceCount && i < AudioSources.Length; i++)
        {
            var s = AudioSources[i];
            if (!s.IsPlaying) continue;
            s.Stop();
            s.Enabled = false;
        }
    }

    public void Reserve() => reserved = true;

    public void Release() => reserved = false;

    /// <summary>Fades to silence over real seconds; a length of 0 or less silences at once.</summary>
    public void FadeOut(float duration)
    {
        if (duration <= 0)
        {
            fadeOut = 0;
            fadeScalar = 0;
            SetVolume();
            return;
        }
        // A duration of 2 s gives 0.5 per second, which UpdateInstance takes from fadeScalar until
        // it reaches 0.
        fadeOut = 1 / duration;
    }

    /// <summary>
    /// Holds the level the fade had reached; full level returns only with the next play.
    /// </summary>
    public void StopFadeOut() => fadeOut = 0;

    public void UpdateInstance()
    {
        var fading = fadeOut > 0;
        if (fading) fadeScalar = Math.Max(0, fadeScalar - (float)Time.UnscaledDeltaTime * fadeOut);

        if (definition is { viewportRolloffEnabled: true })
        {
            if (!cam.Exists()) cam = Camera.Main;
            if (cam is not null)
            {
                var vp = cam.WorldToViewportPoint(Transform.Position);
                // Distance from the screen centre on the wider axis, 0 in the middle and 1 at an
                // edge: a point at X 0.75, Y 0.5 gives 0.5.
                var d = Math.Max(MathF.Abs(2 * vp.X - 1), MathF.Abs(2 * vp.Y - 1));
                viewportFalloff = 1 - definition.viewportRolloff.GetT(d);
                SetVolume();
            }
            else if (fading) SetVolume();
        }
        else if (fading) SetVolume();

        if (attachType == AttachType.Attached)
        {
            // A loop without a live source object would go on with nothing to end it, so it is
            // stopped and its reservation dropped; other sounds finish where they are.
            if (sourceTransform.Exists()) Transform.Position = sourceTransform!.Position;
            else if (definition is { loop: true })
            {
                Stop();
                reserved = false;
            }
        }
    }

    public void SetVolume()
    {
        if (activeAudioSourceCount < 1) return;
        // Volume 0.8 with a falloff of 0.5 and a fade of 0.5 gives 0.2; any factor at 0 silences
        // the voice.
        var v = volume * viewportFalloff * fadeScalar;
        for (var i = 0; i < activeAudioSourceCount && i < AudioSources.Length; i++)
        {
            var s = AudioSources[i];
            s.Volume = v;
            if (v <= 0 && s.IsPlaying)
            {
                pausedFromZeroVolume = true;
                s.Pause();
            }
            else if (v > 0 && pausedFromZeroVolume)
            {
                pausedFromZeroVolume = false;
                s.UnPause();
            }
        }
    }

    /// <summary>
    /// Empties an unreserved voice and disables it with its sources; the next play enables them
    /// again. The owner must call Release first, as a reserved voice is only logged and left
    /// unchanged.
    /// </summary>
    public void CleanUp()
    {
        if (reserved)
        {
            Log.Error("should this happen?", this);
            return;
        }
        Enabled = false;
        foreach (var s in AudioSources)
        {
            s.Clip = null;
            s.Enabled = false;
        }
        definition = null;
    }
}
