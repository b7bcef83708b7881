namespace RiziVari.Game.Core.Config;

/// <summary>Layer numbers by name, looked up once; a name the layer table lacks stays -1 and is looked up again.</summary>
public static class LayerManager
{
    /// <summary>The game's layer table: every layer it names and the number it has in the runtime's table.</summary>
    public static readonly IReadOnlyList<(int Layer, string Name)> Table =
    [
        (0, Constants.Layers.Default),
        (1, Constants.Layers.TransparentFX),
        (5, Constants.Layers.UI),
        (8, Constants.Layers.Disabled),
        (9, Constants.Layers.Green),
        (10, Constants.Layers.AlwaysOnTop),
        (11, Constants.Layers.StartPad),
        (12, Constants.Layers.Triggers),
        (13, Constants.Layers.Sand),
        (14, Constants.Layers.Water),
        (15, Constants.Layers.Wall),
        (16, Constants.Layers.Ball),
    ];

    private static int defaultLayer = -1, disabledLayer = -1, uiLayer = -1, alwaysOnTopLayer = -1,
        transparentFxLayer = -1, startPadLayer = -1, triggerLayer = -1;

    /// <summary>How many table look-ups the cached reads have made (a read that hits the cache makes none).</summary>
    internal static int LookupCount { get; private set; }

    /// <summary>Names the game's layers in the runtime's table; the game calls it once at start.</summary>
    public static void DefineLayers()
    {
        foreach (var (layer, name) in Table) Layers.Define(layer, name);
        ClearCache();
    }

    public static int DefaultLayer => Read(ref defaultLayer, Constants.Layers.Default);
    public static int DisabledLayer => Read(ref disabledLayer, Constants.Layers.Disabled);
    public static int UILayer => Read(ref uiLayer, Constants.Layers.UI);
    public static int AlwaysOnTopLayer => Read(ref alwaysOnTopLayer, Constants.Layers.AlwaysOnTop);
    public static int TransparentFXLayer => Read(ref transparentFxLayer, Constants.Layers.TransparentFX);
    public static int StartPadLayer => Read(ref startPadLayer, Constants.Layers.StartPad);
    public static int TriggerLayer => Read(ref triggerLayer, Constants.Layers.Triggers);

    private static int Read(ref int cached, string name)
    {
        if (cached != -1) return cached;
        LookupCount++;
        cached = Layers.NameToLayer(name);
        return cached;
    }

    internal static void ClearCache()
    {
        defaultLayer = disabledLayer = uiLayer = alwaysOnTopLayer = transparentFxLayer = startPadLayer = triggerLayer = -1;
        LookupCount = 0;
    }
}
