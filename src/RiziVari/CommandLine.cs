using System.Globalization;
using RiziVari.Game.Core.Helpers;

namespace RiziVari;

/// <summary>The executable's options.</summary>
public sealed class CommandLine
{
    public string? DataDir { get; private set; }

    public string? Link { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>Developer switch: the device reports no network.</summary>
    public bool Offline { get; private set; }

    /// <summary>Developer behaviour: the developer panel, match ids, development keys and seeds, short hold-offs.</summary>
    public bool Developer { get; private set; }

    public int? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    public string Scene { get; private set; } = "Main";

    /// <summary>The backend host to play through (http or https); null for the embedded backend on the data folder.</summary>
    public Uri? Backend { get; private set; }

    /// <summary>The developer test level: a hole scene played on its own.</summary>
    public string? TestLevel { get; private set; }

    /// <summary>The embedded backend's database file; null for the one in the data folder.</summary>
    public string? Database { get; private set; }

    /// <summary>Test seam: the game plays its head-to-head match by itself and quits when it is over.</summary>
    public bool AutoplayMatch { get; private set; }

    /// <summary>Test seam: the game plays a hole of a single-player game by itself and holds still at this stop (tee, rolling, rest), or plays it out and quits (end).</summary>
    public string? AutoplayHole { get; private set; }

    /// <summary>Test seam: the folder of recorded putts per hole scene that the autoplay plays and the UI report aims.</summary>
    public string? Putts { get; private set; }

    /// <summary>Test seam: the seed of every course drawn, in place of the clock's.</summary>
    public int? CourseSeed { get; private set; }

    /// <summary>Test seam: what can be clicked, written to standard output whenever it changes.</summary>
    public bool ReportUi { get; private set; }

    /// <summary>Test seam: the window runs at most this many frames a second (a slow machine's rate).</summary>
    public int? MaxFrameRate { get; private set; }

    /// <summary>Test seam: the window draws only the frames asked for on standard input, and runs fast on request while it waits.</summary>
    public bool DrawOnRequest { get; private set; }

    public const string Usage =
        "usage: RiziVari [--data-dir DIR] [--backend URL] [--database FILE] [--link URL] [--scene NAME] [--test-level HOLE] [--developer] [--headless --frames N] [--screenshot FILE --frames N] [--autoplay-match | --autoplay-hole tee|rolling|rest|end | --report-ui] [--putts DIR] [--course-seed N] [--max-frame-rate N] [--draw-on-request]";

    /// <summary>Parses the options; a bad option gives an error text and no options.</summary>
    public static (CommandLine? options, string? error) Parse(string[] args)
    {
        var o = new CommandLine();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--data-dir":
                    o.DataDir = Next() ?? "";
                    if (o.DataDir.Length == 0) return (null, "--data-dir needs a folder");
                    break;
                case "--backend":
                    if (!Uri.TryCreate(Next(), UriKind.Absolute, out var backend) || backend.Scheme is not ("http" or "https"))
                        return (null, "--backend needs an http or https URL");
                    o.Backend = backend;
                    break;
                case "--link":
                    o.Link = Next();
                    if (string.IsNullOrEmpty(o.Link)) return (null, "--link needs a URL");
                    break;
                case "--scene":
                    o.Scene = Next() ?? "";
                    if (o.Scene.Length == 0) return (null, "--scene needs a scene name");
                    break;
                case "--test-level":
                    o.TestLevel = Next() ?? "";
                    if (o.TestLevel.Length == 0) return (null, "--test-level needs a hole scene name");
                    break;
                case "--database":
                    o.Database = Next() ?? "";
                    if (o.Database.Length == 0) return (null, "--database needs a file name");
                    break;
                case "--autoplay-match":
                    o.AutoplayMatch = true;
                    break;
                case "--autoplay-hole":
                    o.AutoplayHole = Next() ?? "";
                    if (!RiziVari.Game.Testing.HoleAutoplay.Stops.Contains(o.AutoplayHole)) return (null, "--autoplay-hole needs tee, rolling, rest or end");
                    break;
                case "--putts":
                    o.Putts = Next() ?? "";
                    if (o.Putts.Length == 0) return (null, "--putts needs a folder");
                    break;
                case "--course-seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        return (null, "--course-seed needs a number");
                    o.CourseSeed = seed;
                    break;
                case "--report-ui":
                    o.ReportUi = true;
                    break;
                case "--max-frame-rate":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var rate) || rate <= 0)
                        return (null, "--max-frame-rate needs a positive number");
                    o.MaxFrameRate = rate;
                    break;
                case "--draw-on-request":
                    o.DrawOnRequest = true;
                    break;
                case "--offline":
                    o.Offline = true;
                    break;
                case "--developer":
                    o.Developer = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        return (null, "--frames needs a positive number");
                    o.Frames = n;
                    break;
                case "--screenshot":
                    o.Screenshot = Next();
                    if (string.IsNullOrEmpty(o.Screenshot)) return (null, "--screenshot needs a file name");
                    break;
                case "-h":
                case "--help":
                    return (null, "");
                default:
                    return (null, $"unknown option {a}");
            }
        }
        if (o.Headless && o.Frames is null) return (null, "--headless needs --frames N");
        if (o.Database is not null && o.Backend is not null) return (null, "--database is for the embedded backend, not with --backend");
        if (o.AutoplayMatch && !o.Headless) return (null, "--autoplay-match runs with --headless");
        if (o.AutoplayHole is not null && !o.Headless) return (null, "--autoplay-hole runs with --headless");
        if (o.AutoplayMatch && o.AutoplayHole is not null) return (null, "--autoplay-match and --autoplay-hole are one or the other");
        if (!o.AutoplayMatch && o.AutoplayHole is null && !o.ReportUi && (o.Putts is not null || o.CourseSeed is not null))
            return (null, "--putts and --course-seed go with --autoplay-match, --autoplay-hole or --report-ui");
        if (o.DrawOnRequest && (o.Headless || o.Frames is not null || o.Screenshot is not null))
            return (null, "--draw-on-request is for a window that runs until quit, not with --headless, --frames or --screenshot");
        if (o.Screenshot is not null && o.Frames is null) o.Frames = 1;
        return (o, null);
    }
}
