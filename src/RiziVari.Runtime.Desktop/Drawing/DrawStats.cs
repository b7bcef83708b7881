namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>
/// What the last frame drew. The milliseconds are wall time of the draw calls (less the GPU waits when
/// they are kept apart); the thread figures are the calling thread's CPU time (see <see cref="ThreadClock"/>), and the bytes what
/// the drawer allocated on it. From the still picture: the frame started from the kept picture of the still
/// objects, and the draws counted are only what it drew on top.
/// </summary>
public readonly record struct DrawStats(int MeshDraws, int Triangles, int ShadowDraws, int Culled, int Particles, double CpuMilliseconds, double ShadowMilliseconds, double GpuWaitMilliseconds,
    double ThreadMilliseconds = 0, double ShadowThreadMilliseconds = 0, long AllocatedBytes = 0, bool FromStillPicture = false);
