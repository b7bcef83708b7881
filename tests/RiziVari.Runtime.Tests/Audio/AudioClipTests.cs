/*
 * Checks how WAV data becomes an audio clip: its length, channels and rate from the header, its
 * samples as floats, and its lookup by name or through a content asset. Wav builds the files in
 * memory, byte by byte, so a test can pick the sample format, add a foreign chunk or cut the end
 * off. The tests that load from disk point static directories at a temporary folder and must put
 * them back in a finally block, since later tests share those settings.
 */
using System.Text;

namespace RiziVari.Runtime.Tests.Audio;

public class AudioClipTests : RuntimeTest
{
    /// <summary>
    /// Builds a minimal WAV file. Without data it is silence of frames * channels * bits / 8 bytes;
    /// with data, frames is ignored and the array's own length is written. Format 1 is integer PCM
    /// and 3 is IEEE float.
    /// </summary>
    internal static byte[] Wav(int channels, int rate, int bits, int frames, bool extraChunk = false, byte[]? data = null, short format = 1)
    {
        data ??= new byte[frames * channels * bits / 8];
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size stays 0, so these tests also require a reader that does not depend on it.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write(format);
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame. For 2 channels at 22050 Hz and 16 bits these are
        // 88200 and 4, so 11025 frames take 44100 bytes, or 0.5 s.
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        if (extraChunk)
        {
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            // The chunk claims 3 bytes but occupies 4, as RIFF pads odd chunks. A reader that
            // skips only 3 would miss the data chunk behind it.
            w.Write(3);
            w.Write(new byte[4]); // odd size padded to even
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(data.Length);
        w.Write(data);
        return ms.ToArray();
    }

    [Theory]
    [InlineData(1, 44100, 16, 44100, false, 1.0f)]
    [InlineData(2, 22050, 16, 11025, true, 0.5f)]
    [InlineData(1, 8000, 8, 2000, false, 0.25f)]
    public void LengthComesFromTheWavHeader(int channels, int rate, int bits, int frames, bool extra, float seconds)
    {
        var clip = AudioClip.FromWav("x", Wav(channels, rate, bits, frames, extra));
        Assert.Equal(seconds, clip.Length, 4);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
    }

    /// <summary>
    /// Integer samples are divided by half their range, so the lowest value is exactly -1 and the
    /// highest falls just short of 1. 8-bit samples are unsigned around 128: 192 gives (192 - 128)
    /// / 128 = 0.5. The wider ones are signed and little-endian, so the 24-bit FF FF FF is -1 /
    /// 8388608. Float samples pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(8, 1, new byte[] { 0, 128, 255, 192 }, new[] { -1f, 0f, 127 / 128f, 0.5f })]
    [InlineData(16, 1, new byte[] { 0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F, 0x00, 0x40 }, new[] { -1f, 0f, 32767 / 32768f, 0.5f })]
    [InlineData(24, 1, new byte[] { 0x00, 0x00, 0x80, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0x00, 0x00, 0x40 }, new[] { -1f, 0f, -1 / 8388608f, 0.5f })]
    [InlineData(32, 1, new byte[] { 0, 0, 0, 0x80, 0, 0, 0, 0, 0, 0, 0, 0xC0, 0, 0, 0, 0x40 }, new[] { -1f, 0f, -0.5f, 0.5f })]
    [InlineData(32, 3, new byte[] { 0, 0, 0x80, 0x3E, 0, 0, 0x40, 0xBF, 0, 0, 0, 0, 0, 0, 0x80, 0x3F }, new[] { 0.25f, -0.75f, 0f, 1f })]
    public void SamplesDecodeToFloatsFromEachSampleFormat(int bits, short format, byte[] data, float[] expected)
    {
        // Two channels: the samples stay interleaved, two frames of two.
        var samples = AudioClip.FromWav("x", Wav(2, 8000, bits, 2, data: data, format: format)).ReadSamples()!;
        Assert.Equal(2, samples.Channels);
        Assert.Equal(8000, samples.Frequency);
        Assert.Equal(2, samples.Frames);
        Assert.Equal(expected, samples.Data);
    }

    [Fact]
    public void AClipWithoutUsableSamplesDecodesToNothingAndAShortDataChunkToWhatIsThere()
    {
        Assert.Null(AudioClip.Create("silent", 1).ReadSamples());
        // The header is still accepted for a compressed format; only decoding the samples yields
        // null.
        Assert.Null(AudioClip.FromWav("mp3", Wav(1, 8000, 16, 4, format: 0x55)).ReadSamples());
        var whole = Wav(1, 8000, 16, 4, data: [0, 0x40, 0, 0x40, 0, 0x40, 0, 0x40]);
        // Dropping 3 of the 8 data bytes leaves 5, while the header still claims 8. That is two
        // whole 16-bit samples, and the odd byte is discarded.
        var cut = AudioClip.FromWav("cut", whole[..^3]).ReadSamples()!;
        Assert.Equal([0.5f, 0.5f], cut.Data);
    }

    [Fact]
    public void NotAWavIsRefused()
    {
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", Encoding.ASCII.GetBytes("ID3 not a wave at all")));
    }

    [Fact]
    public void ClipsLoadByNameFromTheSoundsFolderAndAMissingOneIsNull()
    {
        var dir = Directory.CreateTempSubdirectory("sounds");
        try
        {
            AudioClip.SoundsDirectory = dir.FullName;
            File.WriteAllBytes(Path.Combine(dir.FullName, "putt.wav"), Wav(1, 10000, 16, 5000));
            var clip = AudioClip.Load("putt");
            Assert.NotNull(clip);
            Assert.Equal(0.5f, clip!.Length, 4);
            // A second load by the same name returns the cached object, not a new clip.
            Assert.Same(clip, AudioClip.Load("putt"));
            Assert.Null(AudioClip.Load("missing"));
        }
        finally
        {
            AudioClip.SoundsDirectory = null;
            dir.Delete(true);
        }
    }

    [Fact]
    public void AClipAssetInContentReadsItsFileWhenFirstAsked()
    {
        var root = Directory.CreateTempSubdirectory("content");
        var oldRoot = ContentDatabase.Root;
        try
        {
            // The clip asset and its sound file sit side by side in the content's one sounds folder.
            var sounds = Directory.CreateDirectory(Path.Combine(root.FullName, "assets", "Sounds")).FullName;
            File.WriteAllText(Path.Combine(sounds, "Theme.json"), "{\"$type\": \"AudioClip\", \"file\": \"theme\", \"streaming\": true}");
            File.WriteAllBytes(Path.Combine(sounds, "theme.wav"), Wav(2, 8000, 16, 16000));
            ContentDatabase.Root = root.FullName;
            // With no explicit sounds directory, the file has to be found through the content root
            // set above.
            AudioClip.SoundsDirectory = null;
            var clip = ContentDatabase.LoadAsset<AudioClip>("Theme");
            Assert.True(clip.Streaming);
            // 16000 frames at 8000 Hz are 2 s, a length known only by reading the sound file,
            // since the asset does not state it.
            Assert.Equal(2f, clip.Length, 4);
            // Creating the mixer by reflection, without CreateDefault, must still give it its
            // named parameters.
            var mixer = (AudioMixer)Activator.CreateInstance(typeof(AudioMixer))!;
            Assert.True(mixer.SetFloat("GameFxVolume", -80));
        }
        finally
        {
            ContentDatabase.Root = oldRoot;
            AudioClip.SoundsDirectory = null;
            root.Delete(true);
        }
    }
}
