using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Decorations;

namespace RiziVari.Game.Golf.Holes;

/// <summary>
/// One procedural piece of a hole (fairway, ramp, bump, block, pond, sand). It builds its surfaces,
/// colliders and walls as children when it wakes, so a hole scene only says where the pieces go.
/// </summary>
public sealed class HoleSegment : Behaviour
{
    public const float WallThickness = 0.5f;
    public const float GroundDepth = 1f;
    public const float WaterDrop = 0.15f;

    public HoleSegmentKind kind;
    /// <summary>Across the piece (x).</summary>
    public float width = 6;
    /// <summary>Along the piece (z); a block's depth.</summary>
    public float length = 10;
    /// <summary>Fairway: height gained at the far end; bump: height at the middle; block: its height.</summary>
    public float rise;
    public HoleWalls walls = HoleWalls.Sides;
    public float wallHeight = 0.6f;
    public Material? look;
    public Material? wallLook;
    public PhysicsMaterial? surface;
    public PhysicsMaterial? wallSurface;
    /// <summary>The ball's contact tuning on this piece's walls and block; none takes the course's.</summary>
    public SimulationParameters? wallParameters;

    private bool built;

    protected override void Awake() => Build();

    /// <summary>Builds the children once; a copy of a built piece keeps its copied children.</summary>
    public void Build()
    {
        if (built || Transform.ChildCount > 0)
        {
            built = true;
            return;
        }
        built = true;
        switch (kind)
        {
            case HoleSegmentKind.Fairway:
                Slope(Transform, Vector3.Zero, length, rise, walls);
                break;
            case HoleSegmentKind.Bump:
                var half = length / 2;
                var back = walls & ~HoleWalls.End;
                var front = walls & ~HoleWalls.Start;
                Slope(Transform, Vector3.Zero, half, rise, back);
                Slope(Transform, new Vector3(0, rise, half), half, -rise, front);
                break;
            case HoleSegmentKind.Block:
                var height = rise > 0 ? rise : wallHeight;
                Box(Transform, "Block", GolfLayers.Wall, new Vector3(width, height + GroundDepth, length),
                    new Vector3(0, (height - GroundDepth) / 2, 0), wallLook ?? World?.block ?? WallLook, WallSurface, WallParameters);
                break;
            case HoleSegmentKind.Water:
                Box(Transform, "Water", GolfLayers.Water, new Vector3(width, GroundDepth, length),
                    new Vector3(0, -WaterDrop - GroundDepth / 2, length / 2), look ?? World?.water ?? Asset<Material>("TolvaneWater"), null);
                break;
            case HoleSegmentKind.Sand:
                Box(Transform, "Sand", GolfLayers.Sand, new Vector3(width, GroundDepth / 2, length),
                    new Vector3(0, -GroundDepth / 4, length / 2), look ?? World?.sand ?? Asset<Material>("TolvaneSand"), GreenSurface, drawLift: 0.01f);
                break;
        }
    }

    private Material? WallLook => wallLook ?? World?.wall ?? Asset<Material>("TolvaneWall");

    /// <summary>The look of the course this segment lies in, when its scene names one.</summary>
    private WorldLook? World => CourseLook.Of(SceneObject);

    private PhysicsMaterial? GreenSurface => surface ?? Asset<PhysicsMaterial>("GreenSurface");

    private PhysicsMaterial? WallSurface => wallSurface ?? Asset<PhysicsMaterial>("WallSurface");

    private SimulationParameters? WallParameters => wallParameters ?? World?.wallParameters;

    /// <summary>A straight run from the local point <paramref name="start"/>, pitched so its top climbs by <paramref name="climb"/>.</summary>
    private void Slope(Transform parent, Vector3 start, float run, float climb, HoleWalls edges)
    {
        var frame = new SceneObject(climb == 0 ? "Fairway" : "Ramp");
        frame.Layer = SceneObject.Layer;
        frame.Transform.SetParent(parent, false);
        frame.Transform.LocalPosition = start;
        var pitch = MathF.Atan2(climb, run);
        frame.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch);
        var span = MathF.Sqrt(run * run + climb * climb);
        var t = frame.Transform;
        Box(t, "Green", Constants.Layers.Green, new Vector3(width, GroundDepth, span), new Vector3(0, -GroundDepth / 2, span / 2),
            look ?? (climb != 0 ? (World is { } w ? w.slope : SlopeLook(climb)) : null) ?? World?.green ?? Asset<Material>("TolvaneGreen"), GreenSurface);
        var wallY = (wallHeight - GroundDepth) / 2;
        var wallSize = wallHeight + GroundDepth;
        var side = width / 2 + WallThickness / 2;
        if (edges.HasFlag(HoleWalls.Left))
            Box(t, "Wall Left", GolfLayers.Wall, new Vector3(WallThickness, wallSize, span), new Vector3(-side, wallY, span / 2), WallLook, WallSurface, WallParameters);
        if (edges.HasFlag(HoleWalls.Right))
            Box(t, "Wall Right", GolfLayers.Wall, new Vector3(WallThickness, wallSize, span), new Vector3(side, wallY, span / 2), WallLook, WallSurface, WallParameters);
        var across = width + 2 * WallThickness;
        if (edges.HasFlag(HoleWalls.Start))
            Box(t, "Wall Start", GolfLayers.Wall, new Vector3(across, wallSize, WallThickness), new Vector3(0, wallY, -WallThickness / 2), WallLook, WallSurface, WallParameters);
        if (edges.HasFlag(HoleWalls.End))
            Box(t, "Wall End", GolfLayers.Wall, new Vector3(across, wallSize, WallThickness), new Vector3(0, wallY, span + WallThickness / 2), WallLook, WallSurface, WallParameters);
    }

    private static void Box(Transform parent, string name, string layer, Vector3 size, Vector3 centre, Material? material,
        PhysicsMaterial? physics, SimulationParameters? parameters = null, float drawLift = 0)
    {
        var obj = new SceneObject(name);
        var index = Layers.NameToLayer(layer);
        if (index >= 0) obj.Layer = index;
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = centre;
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = size;
        if (physics is not null) collider.Material = physics;
        if (parameters is not null) obj.AddComponent<SimulationParameters>().Set(parameters);
        obj.AddComponent<MeshSource>().Shape = new MeshShape { Kind = MeshShapeKind.Box, Size = size, Center = new Vector3(0, drawLift, 0) };
        var renderer = obj.AddComponent<MeshRenderer>();
        if (material is not null) renderer.Material = material;
    }

    /// <summary>A ramp's own look, where the content has one, so a slope reads as a slope.</summary>
    private static Material? SlopeLook(float climb) => climb == 0 ? null : Asset<Material>("TolvaneSlope");

    private static T? Asset<T>(string name) where T : Asset =>
        ContentDatabase.AssetExists(name) ? ContentDatabase.LoadAsset<T>(name) : null;
}
