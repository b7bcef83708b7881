/*
 * Writes a 44-byte header whose sizes follow from the sample count, then the samples as
 * little-endian 16-bit integers.
 */
using System.Text;

namespace RiziVari.Tools.SoundGen;

/// <summary>Writes 16-bit mono PCM WAV files.</summary>
public static class Wav
{
    public static void Write(string path, float[] samples, int rate = Synth.Rate)
    {
        using var f = File.Create(path);
        using var w = new BinaryWriter(f, Encoding.ASCII);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 100 samples give 236.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamping first keeps samples beyond full scale from overflowing the short.
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
    }
}
