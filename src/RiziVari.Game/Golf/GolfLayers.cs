using RiziVari.Game.Core;
using RiziVari.Runtime;

namespace RiziVari.Game.Golf;

/// <summary>The layers of hole scenes beyond the framework's: surfaces the ball treats apart, walls and the ball itself.</summary>
public static class GolfLayers
{
    public const string Sand = "Sand";
    public const string Water = "Water";
    public const string Wall = "Wall";
    public const string Ball = "Ball";

    public const int SandIndex = 13, WaterIndex = 14, WallIndex = 15, BallIndex = 16;

    /// <summary>Names the framework's layers and these in the runtime's table.</summary>
    public static void Define()
    {
        LayerManager.DefineLayers();
        Layers.Define(SandIndex, Sand);
        Layers.Define(WaterIndex, Water);
        Layers.Define(WallIndex, Wall);
        Layers.Define(BallIndex, Ball);
    }
}
