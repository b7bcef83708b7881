/*
 * Picks the output folder, then renders the clips in table order, writes each to its own file and
 * prints its length and size, with a total at the end. Effects draw on one shared seeded noise
 * source, so adding, removing or moving a noisy effect changes the noise in those after it. The
 * music tracks carry their own random source and do not disturb it.
 */
using RiziVari.Tools.SoundGen;

// Writes the game's sound clips as 44.1 kHz 16-bit mono WAV files into content/assets/Sounds, beside their clip assets (or into the folder given).
var output = args.Length > 0 ? args[0] : FindSounds();
Directory.CreateDirectory(output);

// The name becomes the file name. Storing functions delays rendering until the loop reaches an
// entry; Pickup needs a lambda because a method with an optional parameter does not convert to
// Func<float[]>.
var clips = new (string name, Func<float[]> make)[]
{
    ("PuttSoft", () => Effects.Putt(hard: false)),
    ("PuttHard", () => Effects.Putt(hard: true)),
    ("BallRoll", Effects.BallRoll),
    ("ImpactGreen", () => Effects.Impact(Effects.Surface.Green)),
    ("ImpactSand", () => Effects.Impact(Effects.Surface.Sand)),
    ("ImpactDefault", () => Effects.Impact(Effects.Surface.Default)),
    ("WaterSkim", Effects.WaterSkim),
    ("WaterSink", Effects.WaterSink),
    ("CupSinkSoft", () => Effects.CupSink(0)),
    ("CupSinkMedium", () => Effects.CupSink(1)),
    ("CupSinkHard", () => Effects.CupSink(2)),
    ("FlagUp", () => Effects.Flag(up: true)),
    ("FlagDown", () => Effects.Flag(up: false)),
    ("CrowdCheer", Effects.CrowdCheer),
    ("Pickup", () => Effects.Pickup()),
    ("Bumper", Effects.Bumper),
    ("Cannon", Effects.Cannon),
    ("Teleport", Effects.Teleport),
    ("UiClick", Effects.UiClick),
    ("Win", Effects.Win),
    ("Lose", Effects.Lose),
    ("MusicMeadow", Music.Meadow),
    ("MusicHarbour", Music.Harbour),
    ("ListPull", Effects.ListPull),
    ("ListRefresh", Effects.ListRefresh),
    ("Pickup2", () => Effects.Pickup(1)),
    ("Pickup3", () => Effects.Pickup(2)),
    ("Pickup4", () => Effects.Pickup(3)),
    ("FuseHiss", Effects.FuseHiss),
    ("ImpactWood", () => Effects.Impact(Effects.Surface.Wood)),
    ("ImpactStone", () => Effects.Impact(Effects.Surface.Stone)),
};

long total = 0;
foreach (var (name, make) in clips)
{
    var samples = make();
    var path = Path.Combine(output, name + ".wav");
    Wav.Write(path, samples);
    // Size is read back from disk, so it counts the whole file and not just the samples.
    var bytes = new FileInfo(path).Length;
    total += bytes;
    Console.WriteLine($"{name,-14} {samples.Length / (double)Synth.Rate,6:0.00} s {bytes / 1024.0,8:0.0} KiB");
}
Console.WriteLine($"total {total / (1024.0 * 1024.0):0.00} MiB in {output}");

// Climbs from the current directory, not the program's own, and the nearest folder holding the
// solution file wins. Past the root, dir becomes null and the path falls back to the current
// directory.
static string FindSounds()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "RiziVari.slnx"))) return Path.Combine(dir.FullName, "content", "assets", "Sounds");
    return Path.Combine(Directory.GetCurrentDirectory(), "content", "assets", "Sounds");
}
