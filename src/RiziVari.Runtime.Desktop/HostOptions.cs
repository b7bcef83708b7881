namespace RiziVari.Runtime.Desktop;

/// <summary>How the window host runs: window size, and optionally a fixed number of frames ending in a PNG.</summary>
public sealed record HostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "RiziVari Golf";

    /// <summary>Run this many frames, then exit; null runs until quit.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame to this PNG file (with <see cref="Frames"/>, 1 when not given).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Multisampled anti-aliasing of the scene drawn straight to the window, without <see cref="SmoothEdges"/> (may be unavailable on some drivers).</summary>
    public bool Multisample { get; init; } = true;

    /// <summary>Smooth the scene's edges with a screen-space pass (works where multisampling does not).</summary>
    public bool SmoothEdges { get; init; } = true;

    /// <summary>
    /// Let the GL driver do its work on a thread of its own where it can (Mesa), leaving the game's thread free; a
    /// mesa_glthread value already in the environment wins.
    /// </summary>
    public bool DriverThread { get; init; } = true;

    /// <summary>Test seam: at most this many frames a second, below what the game asks for (a slow machine's rate).</summary>
    public int? MaxFrameRate { get; init; }

    /// <summary>Test seam: frames are drawn only when a test asks on standard input (<see cref="DrawRequests"/>).</summary>
    public bool DrawOnRequest { get; init; }
}
