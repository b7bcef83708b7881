/*
 * Checks the pieces that golf holes are built from by the surfaces they put into the physics
 * world. Each test builds segments with Piece, which configures and activates them and runs one
 * tick, and then drops vertical rays on them. Probe gives the height and layer met and fails the
 * test on a miss, while Nothing states that a spot is empty. A fairway or bump that is not moved
 * starts at z = 0, runs towards positive z and is centred on x = 0.
 */
using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Tests.Golf;

namespace RiziVari.Game.Tests.Games;

/// <summary>The pieces holes are made of, probed from above as the ball would meet them.</summary>
public class HoleSegmentTests : GolfTest
{
    /// <summary>
    /// The object stays inactive until the fields are set, so whatever the segment does on
    /// activation sees the requested kind and sizes, not the defaults.
    /// </summary>
    private static HoleSegment Piece(HoleSegmentKind kind, float width, float length, float rise = 0, HoleWalls walls = HoleWalls.Sides,
        Vector3 position = default, float yaw = 0)
    {
        var obj = new SceneObject("Piece");
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180);
        obj.SetActive(false);
        var piece = obj.AddComponent<HoleSegment>();
        piece.kind = kind;
        piece.width = width;
        piece.length = length;
        piece.rise = rise;
        piece.walls = walls;
        obj.SetActive(true);
        Engine.Tick(0);
        return piece;
    }

    /// <summary>
    /// The ray starts at y = 20 and is 40 long, so it covers heights from 20 down to -20; triggers
    /// are ignored.
    /// </summary>
    private static (float height, string layer) Probe(float x, float z)
    {
        Assert.True(PhysicsWorld.Raycast(new Vector3(x, 20, z), -Vector3.UnitY, out var hit, 40, PhysicsWorld.AllLayers, QueryTriggers.Ignore),
            $"nothing under ({x}, {z})");
        return (hit.Point.Y, Layers.LayerToName(hit.Layer));
    }

    private static bool Nothing(float x, float z) =>
        !PhysicsWorld.Raycast(new Vector3(x, 20, z), -Vector3.UnitY, out _, 40, PhysicsWorld.AllLayers, QueryTriggers.Ignore);

    /// <summary>
    /// The slope is 2 over 8, so z = 4 gives height 1, and z = 0.05 gives 0.0125, which rounds to
    /// 0. Half the width is 3, so x = -3.25 lands on the side wall.
    /// </summary>
    [Fact]
    public void A_ramp_climbs_by_its_rise_between_its_walls()
    {
        Piece(HoleSegmentKind.Fairway, 6, 8, rise: 2);
        Assert.Equal(0, Probe(0, 0.05f).height, 1);
        Assert.Equal(1, Probe(0, 4).height, 1);
        Assert.Equal(2, Probe(0, 7.95f).height, 1);
        Assert.Equal(Constants.Layers.Green, Probe(0, 4).layer);
        var wall = Probe(-3.25f, 4);
        Assert.Equal(GolfLayers.Wall, wall.layer);
        Assert.True(wall.height > 1.5f);
        Assert.True(Nothing(0, 8.5f));
    }

    [Fact]
    public void A_bump_peaks_at_its_middle_and_lands_level()
    {
        Piece(HoleSegmentKind.Bump, 6, 6, rise: 0.6f);
        Assert.Equal(0.6f, Probe(0, 3).height, 1);
        Assert.Equal(0, Probe(0, 5.95f).height, 1);
    }

    /// <summary>
    /// Without the Sides flag x = -2.25, just past the half width of 2, must be empty.
    /// </summary>
    [Theory]
    [InlineData(HoleWalls.None, false, false)]
    [InlineData(HoleWalls.Start | HoleWalls.End, true, true)]
    [InlineData(HoleWalls.End, false, true)]
    public void End_walls_close_the_piece_where_asked(HoleWalls walls, bool start, bool end)
    {
        Piece(HoleSegmentKind.Fairway, 4, 10, walls: walls);
        Assert.Equal(start, !Nothing(0, -0.25f));
        Assert.Equal(end, !Nothing(0, 10.25f));
        Assert.True(Nothing(-2.25f, 5));
    }

    /// <summary>
    /// A yaw of 90 turns forward from z to x: the piece covers x from 3 to 13 and z from 16 to 22,
    /// with its wall just beyond.
    /// </summary>
    [Fact]
    public void A_turned_piece_runs_along_its_own_forward()
    {
        Piece(HoleSegmentKind.Fairway, 6, 10, position: new Vector3(3, 0, 19), yaw: 90);
        Assert.Equal(Constants.Layers.Green, Probe(12, 19).layer);
        Assert.Equal(GolfLayers.Wall, Probe(8, 22.25f).layer);
        Assert.True(Nothing(8, 24));
    }

    /// <summary>
    /// The three pieces stand well apart, so a probe can only meet the one it is meant for.
    /// </summary>
    [Fact]
    public void Water_lies_below_the_green_sand_level_with_it_and_a_block_stands_on_it()
    {
        Piece(HoleSegmentKind.Water, 6, 4, walls: HoleWalls.None, position: new Vector3(20, 0, 0));
        var water = Probe(20, 2);
        Assert.Equal(GolfLayers.Water, water.layer);
        Assert.Equal(-HoleSegment.WaterDrop, water.height, 2);

        Piece(HoleSegmentKind.Sand, 4, 4, position: new Vector3(-20, 0, 0));
        Assert.Equal((0f, GolfLayers.Sand), (MathF.Round(Probe(-20, 2).height, 2), Probe(-20, 2).layer));

        Piece(HoleSegmentKind.Block, 2, 1, rise: 0.8f, position: new Vector3(0, 0, 40));
        Assert.Equal((0.8f, GolfLayers.Wall), (MathF.Round(Probe(0, 40).height, 2), Probe(0, 40).layer));
    }
}
