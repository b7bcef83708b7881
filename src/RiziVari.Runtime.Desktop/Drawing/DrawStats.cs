namespace RiziVari.Runtime.Desktop.Drawing;

/// <summary>What the last frame drew.</summary>
public readonly record struct DrawStats(int MeshDraws, int Triangles, int ShadowDraws, int Culled, int Particles, double CpuMilliseconds, double ShadowMilliseconds, double GpuWaitMilliseconds);
