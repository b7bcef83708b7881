using System.Text;
using RiziVari.Runtime.Audio;

namespace RiziVari.Runtime.Tests.Audio;

public class AudioClipTests : RuntimeTest
{
    internal static byte[] Wav(int channels, int rate, int bits, int frames, bool extraChunk = false)
    {
        var data = new byte[frames * channels * bits / 8];
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        if (extraChunk)
        {
            w.Write(Encoding.ASCII.GetBytes("LIST"));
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
            AudioClip.SoundsDirectory = null;
            var clip = ContentDatabase.LoadAsset<AudioClip>("Theme");
            Assert.True(clip.Streaming);
            Assert.Equal(2f, clip.Length, 4);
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
