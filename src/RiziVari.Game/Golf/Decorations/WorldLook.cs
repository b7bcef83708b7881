using RiziVari.Game.Golf.Ball;

namespace RiziVari.Game.Golf.Decorations;

/// <summary>
/// The surfaces of one world's holes: what its greens, walls, obstacle blocks, water and sand are made of.
/// A hole scene names it once on its course root (<see cref="CourseLook"/>) and every hole segment under
/// the root takes its materials from it; a segment's own materials still win.
/// </summary>
public sealed class WorldLook : Asset
{
    public Material? green;
    /// <summary>Ramps and bumps, so a slope reads as one; without it they take the green.</summary>
    public Material? slope;
    public Material? wall;
    public Material? block;
    public Material? water;
    public Material? sand;

    /// <summary>How the ball meets the walls and blocks (damping, knock sound); none keeps the ball's own.</summary>
    public SimulationParameters? wallParameters;
}
