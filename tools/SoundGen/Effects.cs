using static RiziVari.Tools.SoundGen.Synth;

namespace RiziVari.Tools.SoundGen;

/// <summary>The game's sound effects, each built from oscillators, noise, envelopes and filters.</summary>
public static class Effects
{
    private static readonly Random Noise = new(1234);

    private static float White() => (float)(Noise.NextDouble() * 2 - 1);

    /// <summary>A club on a ball: a filtered noise tick over a short woody resonance.</summary>
    public static float[] Putt(bool hard)
    {
        var s = Buffer(hard ? 0.22 : 0.15);
        var body = Filter.BandPass(hard ? 1500 : 1100, 8);
        var tick = Filter.HighPass(2500);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var n = White();
            var wood = body.Process(n) * 4 * Decay(t, hard ? 0.09 : 0.06);
            var knock = Sine(t * (hard ? 720 : 600)) * Decay(t, hard ? 0.07 : 0.05) * 0.6f;
            var click = tick.Process(n) * Decay(t, 0.006) * (hard ? 0.8f : 0.4f);
            s[i] = wood + knock + click;
        }
        return Edges(Normalise(s, hard ? 0.9f : 0.6f), 0.0005);
    }

    /// <summary>A soft low rumble that loops: low-passed noise with a slow wobble.</summary>
    public static float[] BallRoll()
    {
        var s = Buffer(2.3);
        var low = Filter.LowPass(180, 0.9);
        var lower = Filter.LowPass(260);
        var brown = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            brown = Math.Clamp(brown + White() * 0.08f, -1, 1) * 0.995f;
            var rumble = lower.Process(low.Process(brown));
            var wobble = 0.75f + 0.25f * Sine(t * 3.1) * Sine(t * 0.9 + 0.2);
            s[i] = rumble * wobble + Sine(t * 55) * 0.04f * wobble;
        }
        return Normalise(MakeLoop(s, 0.3), 0.5f);
    }

    public enum Surface
    {
        Green,
        Sand,
        Default,
        Wood,
        Stone,
    }

    /// <summary>
    /// The ball landing: a dull thud on grass, a hiss on sand, a knock on anything else; off a plank wall
    /// a hollow low knock, off stone a hard bright click.
    /// </summary>
    public static float[] Impact(Surface surface)
    {
        var s = Buffer(surface switch { Surface.Sand => 0.3, Surface.Wood => 0.25, Surface.Stone => 0.15, _ => 0.2 });
        var lp = Filter.LowPass(surface == Surface.Green ? 400 : 1800);
        var hp = Filter.HighPass(surface == Surface.Stone ? 3000 : 1800);
        var bp = Filter.BandPass(surface == Surface.Wood ? 520 : surface == Surface.Stone ? 2400 : 900, 6);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var n = White();
            s[i] = surface switch
            {
                Surface.Green => Sine(t * (110 + 60 * Decay(t, 0.03))) * Decay(t, 0.09) + lp.Process(n) * 0.8f * Decay(t, 0.04),
                Surface.Sand => hp.Process(n) * Strike(t, 0.01, 0.18) * 0.8f + lp.Process(n) * 0.5f * Decay(t, 0.05),
                Surface.Wood => Sine(t * 210) * Decay(t, 0.11) * 0.8f + Sine(t * 470) * Decay(t, 0.05) * 0.3f + bp.Process(n) * 4 * Decay(t, 0.07),
                Surface.Stone => Sine(t * 1250) * Decay(t, 0.035) * 0.6f + bp.Process(n) * 3 * Decay(t, 0.02) + hp.Process(n) * 0.7f * Decay(t, 0.006),
                _ => Sine(t * 380) * Decay(t, 0.08) * 0.7f + bp.Process(n) * 3 * Decay(t, 0.05) + lp.Process(n) * 0.3f * Decay(t, 0.01),
            };
        }
        return Edges(Normalise(s, 0.75f), 0.0005);
    }

    /// <summary>The ball skipping off water: a quick bright splash and a small rising bloop.</summary>
    public static float[] WaterSkim()
    {
        var s = Buffer(0.35);
        var bp = Filter.BandPass(2200, 1.5);
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            phase += (500 + 1400 * t / 0.35) / Rate;
            s[i] = bp.Process(White()) * 2 * Strike(t, 0.005, 0.12) + Sine(phase) * 0.35f * Strike(t - 0.03, 0.01, 0.1);
        }
        return Edges(Normalise(s, 0.7f));
    }

    /// <summary>The ball going under: a splash whose brightness falls, then bubbles.</summary>
    public static float[] WaterSink()
    {
        var s = Buffer(1.2);
        var lp = Filter.LowPass(5000);
        var bubbles = new (double at, double f)[] { (0.18, 500), (0.3, 650), (0.41, 560), (0.55, 780), (0.68, 700), (0.83, 900) };
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            lp.Retune(400 + 4600 * Decay(t, 0.5));
            var v = lp.Process(White()) * Strike(t, 0.01, 0.45) * 1.2f;
            foreach (var (at, f) in bubbles)
            {
                var bt = t - at;
                if (bt < 0 || bt > 0.08) continue;
                v += Sine(bt * f * (1 + 6 * bt)) * Decay(bt, 0.06) * 0.4f;
            }
            s[i] = v;
        }
        return Edges(Normalise(s, 0.8f));
    }

    /// <summary>A ball dropping into a plastic cup: hollow knocks, ringing at the cup's modes, that bounce closer and closer together.</summary>
    public static float[] CupSink(int strength)
    {
        var bounces = 3 + strength * 2;
        var s = Buffer(0.5 + 0.15 * strength);
        var modes = new (double f, double decay, float gain)[] { (820, 0.07, 1f), (1370, 0.05, 0.7f), (2250, 0.035, 0.5f), (3100, 0.025, 0.3f) };
        var at = 0.0;
        var gap = 0.09 + 0.02 * strength;
        var level = 1f;
        for (var b = 0; b < bounces; b++)
        {
            var start = (int)(at * Rate);
            // Each knock lands a little differently, so the rattle does not sound like a loop.
            var detune = 1 + (Noise.NextDouble() - 0.5) * 0.04;
            for (var i = 0; start + i < s.Length && i < Rate / 8; i++)
            {
                var t = T(i);
                var v = White() * Decay(t, 0.002) * 0.3f;
                foreach (var (f, decay, gain) in modes) v += Sine(t * f * detune) * gain * Decay(t, decay);
                s[start + i] += v * level;
            }
            at += gap;
            gap *= 0.72;
            level *= 0.7f;
        }
        return Edges(Normalise(s, 0.5f + 0.15f * strength), 0.0005);
    }

    /// <summary>The flag pulled out or dropped back: a cloth whoosh sweeping up or down, with a tap at the end.</summary>
    public static float[] Flag(bool up)
    {
        var s = Buffer(0.45);
        var bp = Filter.BandPass(600, 2);
        var tap = Filter.BandPass(1700, 9);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var x = t / 0.45;
            bp.Retune(up ? 400 + 2200 * x : 2600 - 2200 * x);
            var n = White();
            var whoosh = bp.Process(n) * 2.5f * Swell(t, 0.12, 0.1, 0.2) * (0.8f + 0.2f * Sine(t * 23));
            var knock = tap.Process(n) * 5 * Decay(t - (up ? 0.02 : 0.33), 0.04) * (t > (up ? 0.02 : 0.33) ? 1 : 0);
            s[i] = whoosh + knock;
        }
        return Edges(Normalise(s, 0.6f));
    }

    /// <summary>A crowd cheering: broad filtered noise that swells and fades, with rising and falling voices.</summary>
    public static float[] CrowdCheer()
    {
        var s = Buffer(3.2);
        var voices = Filter.BandPass(1100, 0.8);
        var chest = Filter.BandPass(450, 1.2);
        var air = Filter.HighPass(3000);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var n = White();
            var murmur = 0.75f + 0.25f * Sine(t * 5.3) * Sine(t * 2.1 + 0.3);
            var env = Swell(t, 0.7, 1.2, 1.3);
            s[i] = (voices.Process(n) * 1.6f + chest.Process(n) * 1.2f + air.Process(n) * 0.15f) * env * murmur;
        }
        return Edges(Normalise(s, 0.7f), 0.05, 0.1);
    }

    /// <summary>A bright two-note chime; each step of a run within one shot rises a whole tone.</summary>
    public static float[] Pickup(int step = 0)
    {
        var s = Buffer(0.7);
        var notes = new (double at, double f)[] { (0, MidiToHz(88 + 2 * step)), (0.08, MidiToHz(95 + 2 * step)) };
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var v = 0f;
            foreach (var (at, f) in notes)
            {
                var nt = t - at;
                if (nt < 0) continue;
                v += (Sine(nt * f) + 0.4f * Sine(nt * f * 2.01) * Decay(nt, 0.15) + 0.2f * Sine(nt * f * 3.98) * Decay(nt, 0.08)) * Strike(nt, 0.002, 0.45);
            }
            s[i] = v;
        }
        return Edges(Normalise(s, 0.6f));
    }

    /// <summary>A springy boing: a tone that drops in pitch with a wobble.</summary>
    public static float[] Bumper()
    {
        var s = Buffer(0.6);
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var f = 180 + 260 * Decay(t, 0.25) + 25 * Math.Sin(2 * Math.PI * 14 * t) * Decay(t, 0.5);
            phase += f / Rate;
            s[i] = (Sine(phase) + 0.3f * Triangle(phase * 2)) * Strike(t, 0.003, 0.5);
        }
        return Edges(Normalise(s, 0.75f));
    }

    /// <summary>A cannon shot: a low falling boom under a burst of dark noise.</summary>
    public static float[] Cannon()
    {
        var s = Buffer(1.4);
        var lp = Filter.LowPass(900);
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            lp.Retune(200 + 2000 * Decay(t, 0.2));
            phase += (38 + 90 * Decay(t, 0.15)) / Rate;
            var boom = Sine(phase) * Strike(t, 0.004, 1.0);
            var blast = lp.Process(White()) * Strike(t, 0.002, 0.6) * 1.5f;
            s[i] = MathF.Tanh((boom + blast) * 1.5f);
        }
        return Edges(Normalise(s, 0.9f), 0.0005, 0.05);
    }

    /// <summary>A shimmering sweep that rises through the octaves.</summary>
    public static float[] Teleport()
    {
        var s = Buffer(0.9);
        var phase = 0.0;
        var lp = Filter.LowPass(3000);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var f = 180 * Math.Pow(2, 3.5 * t / 0.9);
            phase += f / Rate;
            var tremolo = 0.7f + 0.3f * Sine(t * 22);
            s[i] = lp.Process(Saw(phase) * 0.5f + Sine(phase * 1.5) * 0.5f) * tremolo * Swell(t, 0.05, 0.6, 0.25);
        }
        return Edges(Normalise(s, 0.6f));
    }

    /// <summary>A tiny soft click for buttons.</summary>
    public static float[] UiClick()
    {
        var s = Buffer(0.04);
        var bp = Filter.BandPass(3200, 4);
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            s[i] = bp.Process(White()) * 3 * Decay(t, 0.008) + Sine(t * 1800) * 0.3f * Decay(t, 0.01);
        }
        return Edges(Normalise(s, 0.5f), 0.0002, 0.005);
    }

    /// <summary>A happy rising major arpeggio ending on a held chord.</summary>
    public static float[] Win()
    {
        var s = Buffer(1.7);
        var notes = new (double at, int midi, double len)[]
        {
            (0, 72, 0.3), (0.12, 76, 0.3), (0.24, 79, 0.3), (0.36, 84, 1.0), (0.36, 76, 1.0), (0.36, 79, 1.0),
        };
        Notes(s, notes, 2.5);
        return Edges(Normalise(s, 0.7f));
    }

    /// <summary>Slow descending tones.</summary>
    public static float[] Lose()
    {
        var s = Buffer(1.9);
        var notes = new (double at, int midi, double len)[] { (0, 67, 0.45), (0.4, 66, 0.45), (0.8, 65, 0.45), (1.2, 64, 0.7) };
        Notes(s, notes, 0.5, vibrato: true);
        return Edges(Normalise(s, 0.6f));
    }

    /// <summary>The game list pulled down: a short airy swish that falls in pitch.</summary>
    public static float[] ListPull()
    {
        var s = Buffer(0.22);
        var bp = Filter.BandPass(2600, 2);
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            phase += (900 - 500 * t / 0.22) / Rate;
            var air = bp.Process(White()) * 1.6f * Swell(t, 0.03, 0.05, 0.12);
            s[i] = air + Sine(phase) * 0.25f * Swell(t, 0.01, 0.06, 0.1);
        }
        return Edges(Normalise(s, 0.45f), 0.002, 0.02);
    }

    /// <summary>The game list refreshing: two soft rising blips.</summary>
    public static float[] ListRefresh()
    {
        var s = Buffer(0.32);
        var notes = new (double at, int midi, double len)[] { (0, 79, 0.06), (0.09, 86, 0.09) };
        Notes(s, notes, 0.12);
        return Edges(Normalise(s, 0.5f));
    }

    private static void Notes(float[] s, (double at, int midi, double len)[] notes, double decay, bool vibrato = false)
    {
        foreach (var (at, midi, len) in notes)
        {
            var f = MidiToHz(midi);
            var start = (int)(at * Rate);
            var n = (int)((len + 0.3) * Rate);
            for (var i = 0; i < n && start + i < s.Length; i++)
            {
                var t = T(i);
                var wobble = vibrato ? 1 + 0.006 * Math.Sin(2 * Math.PI * 5 * t) : 1;
                var env = Strike(t, 0.01, decay) * (t > len ? Decay(t - len, 0.1) : 1);
                s[start + i] += (Triangle(t * f * wobble) * 0.6f + Sine(t * f * 2 * wobble) * 0.2f) * env;
            }
        }
    }

    /// <summary>A lit fuse: a crackling hiss that loops.</summary>
    public static float[] FuseHiss()
    {
        var s = Buffer(1.6);
        var hiss = Filter.BandPass(5200, 0.8);
        var air = Filter.HighPass(2500);
        var crackle = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = T(i);
            var n = White();
            if (Noise.NextDouble() < 0.0015) crackle = 1f;
            crackle *= 0.993f;
            var flutter = 0.8f + 0.2f * Sine(t * 7.3) * Sine(t * 2.9 + 0.4);
            s[i] = hiss.Process(n) * 0.9f * flutter + air.Process(n) * 0.25f + n * crackle * 0.8f;
        }
        return Normalise(MakeLoop(s, 0.25), 0.45f);
    }
}
