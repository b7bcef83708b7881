using BenchmarkDotNet.Attributes;

namespace RiziVari.Bench;

/// <summary>
/// The software mix on the audio device's thread: 512 frames (11.6 ms of sound at 44.1 kHz) of the twenty voices
/// the sound manager keeps, every one sounding with its volume and pitch changed each game frame; and reading a
/// music track, which the game's thread does when the track first plays.
/// </summary>
[MemoryDiagnoser]
public class MixerBench
{
    private const int Voices = 20;
    private readonly float[] buffer = new float[512 * VoiceMixer.Channels];
    private readonly List<AudioSource> sources = new();
    private VoiceMixer mixer = null!;
    private AudioClip music = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        Log.WriteToConsole = false;
        mixer = new VoiceMixer(44100);
        var roll = AudioClip.Load("BallRoll")!;
        music = AudioClip.Load("MusicMeadow")!;
        for (var i = 0; i < Voices; i++)
        {
            var s = new SceneObject("Voice" + i).AddComponent<AudioSource>();
            s.Clip = roll;
            s.Loop = true;
            s.Play();
            sources.Add(s);
        }
        GameFrame();
    }

    private void GameFrame()
    {
        frame++;
        for (var i = 0; i < sources.Count; i++)
        {
            sources[i].Volume = 0.5f + 0.4f * MathF.Sin(frame * 0.1f + i);
            sources[i].Pitch = 1 + 0.2f * MathF.Sin(frame * 0.07f + i);
        }
        AudioSystem.Update(1 / 60.0);
        mixer.Update(AudioSystem.Voices);
    }

    /// <summary>One device period with new settings from a game frame before it, as at 60 frames a second and a 12 ms period.</summary>
    [Benchmark]
    public float RenderAfterAFrame()
    {
        GameFrame();
        mixer.Render(buffer);
        return buffer[^1];
    }

    [Benchmark]
    public int DecodeAMusicTrack() => music.ReadSamples()!.Frames;
}
