using RiziVari.Game.Golf;
using RiziVari.Runtime.Desktop;
using RiziVari.Tools.SpriteGen;

// Writes the game's pictures into content/sprites (or the folder given): each world's emblem, a view of one of
// its holes rendered by the game's own drawing, Mix and Match's emblem made of the others, and the avatars.
// Needs a display (run under xvfb-run on a machine without one).
var output = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? Sprites.DefaultFolder();
var only = args.FirstOrDefault(a => a.StartsWith("--only=", StringComparison.Ordinal))?["--only=".Length..];
Directory.CreateDirectory(output);

if (DesktopHost.DisplayProblem() is { } why)
{
    Console.Error.WriteLine("SpriteGen needs a display: " + why);
    return 1;
}
var host = DesktopHost.Open(new HostOptions { Width = Emblems.RenderSize, Height = Emblems.RenderSize }, out var error);
if (host is null)
{
    Console.Error.WriteLine("SpriteGen could not open a window: " + error);
    return 1;
}
using (host)
{
    Log.WriteToConsole = false;
    GolfLayers.Define();
    ContentDatabase.Install();
    ComponentTypes.RegisterAssembly(typeof(GolfLayers).Assembly);
    if (only is null or "worlds") Emblems.Make(host, output);
    if (only is null or "avatars") Avatars.Make(output);
}
foreach (var file in Directory.GetFiles(output, "*.png").Order())
    Console.WriteLine($"{Path.GetFileName(file),-34} {new FileInfo(file).Length / 1024.0,7:0.0} KiB");
return 0;
