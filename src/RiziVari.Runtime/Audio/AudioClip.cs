using System.Buffers.Binary;

namespace RiziVari.Runtime.Audio;

/// <summary>A sound: a WAV file under content/sounds loaded by name, or a clip made in code.</summary>
public sealed class AudioClip : Asset
{
    private static readonly Dictionary<string, AudioClip?> Cache = new();

    static AudioClip()
    {
        Engine.ResetHooks += () => Cache.Clear();
    }

    private AudioClip(string name, float length, int channels, int frequency, string? path, byte[]? data)
    {
        this.name = name;
        Length = length;
        Channels = channels;
        Frequency = frequency;
        Path = path;
        Data = data;
    }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>The file the clip came from, if any.</summary>
    public string? Path { get; }

    /// <summary>The WAV bytes of a clip made in code, if any.</summary>
    public byte[]? Data { get; }

    /// <summary>Long clips (music) are streamed from disk by the audio output instead of decoded whole.</summary>
    public bool Streaming { get; set; }

    /// <summary>Where <see cref="Load"/> looks; found by walking up from the program's folder to content/sounds.</summary>
    public static string SoundsDirectory { get; set; } = FindSoundsDirectory();

    /// <summary>The clip content/sounds/NAME.wav, loaded once; null (and an error logged) when missing or unreadable.</summary>
    public static AudioClip? Load(string name)
    {
        if (Cache.TryGetValue(name, out var cached)) return cached;
        AudioClip? clip = null;
        var path = System.IO.Path.Combine(SoundsDirectory, name + ".wav");
        try
        {
            var header = ReadHeader(path);
            var (length, channels, rate) = ParseWav(header, name);
            clip = new AudioClip(name, length, channels, rate, path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"AudioClip: cannot load \"{name}\": {e.Message}");
        }
        Cache[name] = clip;
        return clip;
    }

    /// <summary>A clip from WAV bytes.</summary>
    public static AudioClip FromWav(string name, byte[] wav)
    {
        var (length, channels, rate) = ParseWav(wav, name);
        return new AudioClip(name, length, channels, rate, null, wav);
    }

    /// <summary>A clip of the given length without samples (silent; for timing and tests).</summary>
    public static AudioClip Create(string name, float lengthSeconds, int channels = 1, int frequency = 44100) =>
        new(name, Math.Max(0, lengthSeconds), channels, frequency, null, null);

    private static byte[] ReadHeader(string path)
    {
        // The data chunk's size is all the length needs; samples stay on disk.
        using var f = File.OpenRead(path);
        var buffer = new byte[Math.Min(f.Length, 1 << 16)];
        var read = f.Read(buffer, 0, buffer.Length);
        Array.Resize(ref buffer, read);
        return buffer;
    }

    /// <summary>Length, channels and sample rate from a PCM or float WAV header.</summary>
    internal static (float length, int channels, int rate) ParseWav(ReadOnlySpan<byte> wav, string name)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name} is not a WAV file");
        int channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > wav.Length) throw new InvalidDataException($"{name}: short fmt chunk");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0 || bits <= 0) throw new InvalidDataException($"{name}: data before fmt");
                var frameBytes = channels * ((bits + 7) / 8);
                return ((float)((double)size / frameBytes / rate), channels, rate);
            }
            var next = (long)body + size + (size & 1);
            if (next > int.MaxValue) break;
            pos = (int)next;
        }
        throw new InvalidDataException($"{name}: no data chunk");
    }

    private static string FindSoundsDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content", "sounds");
            if (Directory.Exists(candidate)) return candidate;
            if (Directory.Exists(System.IO.Path.Combine(dir.FullName, "content"))) return candidate;
        }
        return System.IO.Path.Combine(AppContext.BaseDirectory, "content", "sounds");
    }
}
