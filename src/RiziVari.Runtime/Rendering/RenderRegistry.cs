namespace RiziVari.Runtime.Rendering;

/// <summary>
/// The live drawable components, kept as they are enabled and disabled so a drawer never searches
/// the scene. Cleared by <see cref="Engine.Reset"/>.
/// </summary>
internal static class RenderRegistry
{
    public static readonly List<Renderer> Renderers = new();
    public static readonly List<Light> Lights = new();
    public static readonly List<TextLabel3D> Labels = new();
    public static readonly List<ParticleSystem> ParticleSystems = new();

    static RenderRegistry()
    {
        Engine.ResetHooks += Clear;
    }

    /// <summary>Touch to make sure the reset hook is in place.</summary>
    public static void Ensure()
    {
    }

    private static void Clear()
    {
        Renderers.Clear();
        Lights.Clear();
        Labels.Clear();
        ParticleSystems.Clear();
        RenderSettings.Reset();
    }
}
