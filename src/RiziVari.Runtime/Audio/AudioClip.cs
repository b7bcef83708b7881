using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace RiziVari.Runtime.Audio;

/// <summary>
/// A sound: a WAV file in content/assets/Sounds loaded by name, or a clip made in code. As a content
/// asset ({"$type": "AudioClip"}, optionally "file" and "streaming"), kept beside its WAV file, it reads
/// that file on first use.
/// </summary>
public sealed class AudioClip : Asset
{
    private static readonly Dictionary<string, AudioClip?> Cache = new();

    /// <summary>Sound file name without extension; the asset's own name when empty.</summary>
    [SerializeField] private string file = "";
    [SerializeField] private bool streaming;
    private bool infoRead;
    private float length;
    private int channels;
    private int frequency;
    private string? path;

    static AudioClip()
    {
        Engine.ResetHooks += () => Cache.Clear();
    }

    private AudioClip()
    {
    }

    private AudioClip(string name, float length, int channels, int frequency, string? path, byte[]? data)
    {
        this.name = name;
        this.length = length;
        this.channels = channels;
        this.frequency = frequency;
        this.path = path;
        Data = data;
        infoRead = true;
    }

    /// <summary>Length in seconds at pitch 1 (0 for a file that cannot be read).</summary>
    public float Length
    {
        get
        {
            ReadInfo();
            return length;
        }
    }

    public int Channels
    {
        get
        {
            ReadInfo();
            return channels;
        }
    }

    public int Frequency
    {
        get
        {
            ReadInfo();
            return frequency;
        }
    }

    /// <summary>The file the clip came from, if any.</summary>
    public string? Path
    {
        get
        {
            ReadInfo();
            return path;
        }
    }

    /// <summary>The WAV bytes of a clip made in code, if any.</summary>
    public byte[]? Data { get; }

    /// <summary>Marks a long clip (music). The output decodes every clip whole when it is first played, so this changes nothing it plays.</summary>
    public bool Streaming { get => streaming; set => streaming = value; }

    /// <summary>A content asset learns its length from its file the first time it is asked.</summary>
    private void ReadInfo()
    {
        if (infoRead) return;
        infoRead = true;
        var soundName = string.IsNullOrEmpty(file) ? name : file;
        var candidate = System.IO.Path.Combine(SoundsDirectory, soundName + ".wav");
        try
        {
            (length, channels, frequency) = ParseWav(ReadHeader(candidate), soundName);
            path = candidate;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"AudioClip: cannot read \"{soundName}\": {e.Message}");
        }
    }

    private static string? soundsDirectory;

    /// <summary>Where sounds are read from: the content's assets/Sounds, with their clip assets, unless set (null: that again).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string SoundsDirectory
    {
        get => soundsDirectory ?? System.IO.Path.Combine(ContentDatabase.Root, "assets", "Sounds");
        set => soundsDirectory = value;
    }

    /// <summary>The clip content/assets/Sounds/NAME.wav, loaded once; null (and an error logged) when missing or unreadable.</summary>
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
        var f = ReadFormat(wav, name);
        return ((float)((double)f.DataSize / f.FrameBytes / f.Rate), f.Channels, f.Rate);
    }

    /// <summary>
    /// The clip's samples as floats in -1..1, channels interleaved; null for a clip without samples (made by
    /// <see cref="Create"/>) or a file that cannot be read or decoded (logged).
    /// </summary>
    public ClipSamples? ReadSamples()
    {
        var source = Data ?? (Path is { } file ? TryRead(file) : null);
        if (source is null) return null;
        try
        {
            return DecodeWav(source, name);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"AudioClip: cannot decode \"{name}\": {e.Message}");
            return null;
        }
    }

    private byte[]? TryRead(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AudioClip: cannot read \"{name}\": {e.Message}");
            return null;
        }
    }

    /// <summary>Decodes 8, 16, 24 or 32-bit integer or 32-bit float WAV samples; a short data chunk gives what is there.</summary>
    internal static ClipSamples DecodeWav(ReadOnlySpan<byte> wav, string name)
    {
        var f = ReadFormat(wav, name);
        if (f.Tag is not (1 or 3)) throw new InvalidDataException($"{name}: format {f.Tag} is neither PCM nor float");
        var available = Math.Max(0, Math.Min(f.DataSize, (long)wav.Length - f.DataOffset));
        var frames = (int)(available / f.FrameBytes);
        var data = new float[frames * f.Channels];
        var bytes = f.FrameBytes / f.Channels;
        var at = wav[f.DataOffset..];
        if (!f.Float && bytes == 2 && BitConverter.IsLittleEndian)
        {
            // The clips' own format, read at once: a music track is a million samples.
            var pcm = MemoryMarshal.Cast<byte, short>(at[..(data.Length * 2)]);
            for (var i = 0; i < data.Length; i++) data[i] = pcm[i] / 32768f;
            return new ClipSamples(data, f.Channels, f.Rate);
        }
        for (var i = 0; i < data.Length; i++)
        {
            var b = at.Slice(i * bytes, bytes);
            data[i] = (f.Float, bytes) switch
            {
                (true, 4) => BinaryPrimitives.ReadSingleLittleEndian(b),
                (false, 1) => (b[0] - 128) / 128f,
                (false, 2) => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                (false, 3) => ((b[0] << 8 | b[1] << 16 | b[2] << 24) >> 8) / 8388608f,
                (false, 4) => (float)(BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648.0),
                _ => throw new InvalidDataException($"{name}: {bytes * 8}-bit samples are not supported"),
            };
            if (!float.IsFinite(data[i])) data[i] = 0;
        }
        return new ClipSamples(data, f.Channels, f.Rate);
    }

    private readonly record struct WavFormat(int Channels, int Rate, int FrameBytes, int Tag, int DataOffset, long DataSize)
    {
        public bool Float => Tag == 3;
    }

    private static WavFormat ReadFormat(ReadOnlySpan<byte> wav, string name)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name} is not a WAV file");
        int channels = 0, rate = 0, bits = 0, tag = 0;
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > wav.Length) throw new InvalidDataException($"{name}: short fmt chunk");
                tag = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 14, 2));
                // The extensible format names its sample type in the first two bytes of its sub-format.
                if (tag == 0xFFFE && size >= 26 && body + 26 <= wav.Length) tag = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0 || bits <= 0) throw new InvalidDataException($"{name}: data before fmt");
                return new WavFormat(channels, rate, channels * ((bits + 7) / 8), tag, body, size);
            }
            var next = (long)body + size + (size & 1);
            if (next > int.MaxValue) break;
            pos = (int)next;
        }
        throw new InvalidDataException($"{name}: no data chunk");
    }
}
