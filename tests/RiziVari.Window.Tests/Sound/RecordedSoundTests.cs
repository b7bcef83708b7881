using System.Text;
using RiziVari.Window.Tests.Runtime;

namespace RiziVari.Window.Tests.Sound;

/// <summary>
/// The game's sound as it leaves a real audio device: the executable plays into a null sink of the test's own and
/// the sink's monitor is recorded. On the first world's first hole, a button is pressed and a putt is played with
/// the mouse, and the recording must hold the button's click and a roll without jumps: no step between two samples
/// well beyond what the rolling clip itself makes at the level heard.
/// </summary>
public class RecordedSoundTests
{
    private const int Rate = PulseSink.Rate;

    /// <summary>Below this the sink is taken to be silent.</summary>
    private const float Silence = 1e-4f;

    /// <summary>raylib's pan law gives a centred sound this much in each channel.</summary>
    private const float Centre = 0.6875f;

    [GameSoundFact]
    public void A_pressed_button_clicks_and_a_putt_rolls_without_a_jump_in_the_output()
    {
        var data = Path.Combine(Path.GetTempPath(), "rizivari-sound-" + Guid.NewGuid().ToString("N"));
        PulseSink.Recording? recording = null;
        try
        {
            using var sink = PulseSink.Start();
            recording = sink.Record();
            // At a slow machine's frame rate, where a volume set once a frame steps the most, on any machine.
            // What is heard is the game's own loop at the clock's pace, drawing every frame.
            using var game = GameWindow.Launch(data, sink.GameEnvironment, drawsEveryFrame: true, "--test-level", "RiziVari_1", "--max-frame-rate", "12");
            game.WaitForSteady(s => s.Tee, "the tee");

            // A button pressed while nothing else sounds: the interface click at its definition's volume.
            var beforeClick = recording.Frames;
            var button = game.WaitForSteady(s => s.Controls.FirstOrDefault(c => c.Name == "Power-up Toggle") is { } c ? (c.X, c.Y) : null, "the power-up button");
            game.Click(button.X, button.Y);
            var click = WaitForSound(recording, beforeClick, "the button's click");
            Assert.True(Peak(recording.Left(0, click)) < Silence, "something sounded before the button was pressed");
            AssertIsTheClick(recording, click);

            // The ball on the tee, and once its sound is over a short putt up the fairway, wide of the coin on it.
            var ball = game.PlaceTheBall();
            WaitForQuiet(recording, 0.5);
            var (_, height) = game.Size;
            var beforePutt = recording.Frames;
            // About a third of the full stroke: past the dead zone, short of the walls.
            game.Drag(ball, (ball.X - height / 48, ball.Y + height / 20), (ball.X - height / 24, ball.Y + height / 10));
            game.WaitFor(s => s.Shots == 1, "the putt");
            game.WaitForSteady(s => s.Ball, "the ball at rest");
            WaitForQuiet(recording, 0.5);

            var putt = recording.Left(beforePutt);
            var (from, to) = Roll(putt);
            Assert.True(to - from > 0.3 * Rate, $"the roll was heard for {(to - from) / (double)Rate:F2} s");
            AssertNoJumps(putt, from, to, beforePutt);
        }
        catch (Exception e) when (recording is not null)
        {
            var wav = Path.Combine(WindowTestFolder.Root, "recorded-sound.wav");
            SaveWav(wav, recording.Left(0));
            throw new Xunit.Sdk.XunitException($"{e.Message} (what the sink played: {wav})", e);
        }
        finally
        {
            recording?.Dispose();
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The first frame at or after <paramref name="from"/> that is not silent.</summary>
    private static int WaitForSound(PulseSink.Recording recording, int from, string what)
    {
        var deadline = DateTime.UtcNow + GameWindow.Guard;
        while (true)
        {
            var heard = recording.Left(from);
            var at = Array.FindIndex(heard, v => MathF.Abs(v) >= Silence);
            if (at >= 0) return from + at;
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException($"no sound for {what} in {heard.Length / (double)Rate:F1} s");
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits until the sink has been silent for that long.</summary>
    private static void WaitForQuiet(PulseSink.Recording recording, double seconds)
    {
        var deadline = DateTime.UtcNow + GameWindow.Guard;
        var span = (int)(seconds * Rate);
        while (recording.Frames < span || Peak(recording.Left(recording.Frames - span)) >= Silence)
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException($"the sound did not stop for {seconds} s");
            Thread.Sleep(50);
        }
    }

    private static float Peak(float[] samples) => samples.Length == 0 ? 0 : samples.Max(MathF.Abs);

    /// <summary>The recording from the click's first sound on is the interface click: its clip, at 0.7 of full volume, centred.</summary>
    private static void AssertIsTheClick(PulseSink.Recording recording, int at)
    {
        var clip = Samples("UiClick");
        recording.WaitFor(at, clip.Length / (double)Rate + 0.2);
        var heard = recording.Left(at - 50, clip.Length + 100);
        // Where the clip lines up best with what was heard, and how alike they are there.
        var best = (offset: 0, likeness: -1.0);
        for (var offset = 0; offset + clip.Length <= heard.Length; offset++)
        {
            var likeness = Likeness(clip, heard.AsSpan(offset, clip.Length));
            if (likeness > best.likeness) best = (offset, likeness);
        }
        Assert.True(best.likeness > 0.98, $"what was heard is not the click (likeness {best.likeness:F3})");
        var gain = Peak(heard.AsSpan(best.offset, clip.Length).ToArray()) / Peak(clip);
        Assert.InRange(gain, 0.7f * Centre * 0.95f, 0.7f * Centre * 1.05f);
    }

    /// <summary>Normalised correlation: 1 for the same waveform at any level.</summary>
    private static double Likeness(float[] a, ReadOnlySpan<float> b)
    {
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < a.Length; i++)
        {
            ab += a[i] * b[i];
            aa += a[i] * a[i];
            bb += b[i] * b[i];
        }
        return aa == 0 || bb == 0 ? 0 : ab / Math.Sqrt(aa * bb);
    }

    /// <summary>
    /// Where the roll alone sounds: from a little after the ball is struck (when the stroke's own sounds have ended)
    /// to its fading end. The stroke sounds are the loudest of a putt; the swing's comes before the strike's.
    /// </summary>
    private static (int from, int to) Roll(float[] putt)
    {
        var strike = Array.FindLastIndex(putt, v => MathF.Abs(v) >= 0.25f);
        Assert.True(strike >= 0, $"no stroke was heard (the putt's loudest sample: {Peak(putt):F3})");
        var end = Array.FindLastIndex(putt, v => MathF.Abs(v) >= 1e-3f);
        return (strike + (int)(0.35 * Rate), end);
    }

    /// <summary>
    /// A jump is a step between two samples more than twice as large, for the level around it, as the largest the
    /// rolling clip itself makes: the steps of a voice whose volume glides keep to the clip's own, a volume set at
    /// once steps the whole waveform. A run of exact zeros is the device starved of samples (a loaded machine), not
    /// a step of the game's: its edges are left out and counted.
    /// </summary>
    private static void AssertNoJumps(float[] putt, int from, int to, int recordedFrom)
    {
        var roll = Samples("BallRoll");
        // The clip as it loops: its end runs into its start.
        var looped = roll[^Around..].Concat(roll).Concat(roll[..(Around + 1)]).ToArray();
        var own = Enumerable.Range(Around, roll.Length).Max(i => StepForLevel(looped, i));
        var jumps = new List<string>();
        var starved = 0;
        for (var i = Math.Max(from, Around); i < Math.Min(to, putt.Length - Around - 1); i++)
        {
            if (StepForLevel(putt, i) <= 2 * own) continue;
            if (NextToSilence(putt, i))
            {
                starved++;
                continue;
            }
            jumps.Add($"{(recordedFrom + i) / (double)Rate:F3} s: {putt[i]:F4} -> {putt[i + 1]:F4}");
        }
        Assert.True(jumps.Count == 0,
            $"{jumps.Count} samples jump by over {2 * own:F3} of their level in the roll from {(recordedFrom + from) / (double)Rate:F2} to " +
            $"{(recordedFrom + to) / (double)Rate:F2} s ({starved} more at gaps of the device): {string.Join("; ", jumps.Take(8))}");
    }

    /// <summary>Half the span, in samples, over which a sample's level is taken: 5 ms.</summary>
    private const int Around = Rate / 200;

    /// <summary>The step from sample i to the next over the loudest sample within 5 ms of it.</summary>
    private static float StepForLevel(float[] s, int i)
    {
        var level = 0f;
        for (var k = i - Around; k <= i + Around; k++) level = Math.Max(level, MathF.Abs(s[k]));
        return level <= 0 ? 0 : MathF.Abs(s[i + 1] - s[i]) / level;
    }

    private static bool NextToSilence(float[] s, int i)
    {
        static bool Zeros(float[] s, int from, int to) => from >= 0 && to <= s.Length && s.AsSpan(from, to - from).IndexOfAnyExcept(0f) < 0;
        // The step from sample i to i + 1: into a gap when the zeros start at i + 1, out of one when they end at i.
        return Zeros(s, i - 15, i + 1) || Zeros(s, i + 1, i + 17);
    }

    private static float[] Samples(string clip) =>
        AudioClip.Load(clip)?.ReadSamples() is { Channels: 1, Frequency: Rate } s ? s.Data : throw new Xunit.Sdk.XunitException($"no {clip} clip at {Rate} Hz");

    private static void SaveWav(string path, float[] mono)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + mono.Length * 4);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)3);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 4);
        w.Write((short)4);
        w.Write((short)32);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(mono.Length * 4);
        foreach (var v in mono) w.Write(v);
    }
}
