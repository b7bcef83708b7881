using RiziVari.Game.Core.Config;

namespace RiziVari.Game.Golf;

/// <summary>The layers of hole scenes beyond the framework's, under the names the golf code uses.</summary>
public static class GolfLayers
{
    public const string Sand = Constants.Layers.Sand;
    public const string Water = Constants.Layers.Water;
    public const string Wall = Constants.Layers.Wall;
    public const string Ball = Constants.Layers.Ball;

    /// <summary>Names every layer of the game's table in the runtime's, these included.</summary>
    public static void Define() => LayerManager.DefineLayers();
}
