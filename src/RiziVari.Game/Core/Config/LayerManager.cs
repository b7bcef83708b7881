using RiziVari.Runtime;

namespace RiziVari.Game.Core.Config;

/// <summary>Layer numbers by name, looked up once; a name the layer table lacks stays -1 and is looked up again.</summary>
public static class LayerManager
{
    // Where the game's own layers sit in the runtime's table; the runtime names 0, 1, 2 and 5.
    internal const int DisabledIndex = 8, GreenIndex = 9, AlwaysOnTopIndex = 10, StartPadIndex = 11, TriggersIndex = 12;

    private static int defaultLayer = -1, disabledLayer = -1, uiLayer = -1, alwaysOnTopLayer = -1,
        transparentFxLayer = -1, startPadLayer = -1, triggerLayer = -1;

    /// <summary>How many table look-ups the cached reads have made (a read that hits the cache makes none).</summary>
    internal static int LookupCount { get; private set; }

    /// <summary>Names the game's layers in the runtime's table; the game calls it once at start.</summary>
    public static void DefineLayers()
    {
        Layers.Define(0, Constants.Layers.Default);
        Layers.Define(1, Constants.Layers.TransparentFX);
        Layers.Define(5, Constants.Layers.UI);
        Layers.Define(DisabledIndex, Constants.Layers.Disabled);
        Layers.Define(GreenIndex, Constants.Layers.Green);
        Layers.Define(AlwaysOnTopIndex, Constants.Layers.AlwaysOnTop);
        Layers.Define(StartPadIndex, Constants.Layers.StartPad);
        Layers.Define(TriggersIndex, Constants.Layers.Triggers);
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
