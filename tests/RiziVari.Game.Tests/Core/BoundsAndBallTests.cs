/*
 * Checks how bounding boxes are measured over a tree of scene objects and how a player's ball is
 * made from a template. The bounds tests build small trees of box meshes and expect the three
 * measuring methods, by vertices, mesh bounds and renderer bounds, to agree. The ball test sets up
 * a player manager with a template and avatar colours, then inspects the copy that CreateBall
 * returns.
 */
using System.Numerics;
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Economy.Avatars;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Tests.Core;

public class BoundsAndBallTests : GameTest
{
    /// <summary>
    /// The position is local and the parent is set without keeping the world position, so a child's
    /// box lies relative to its parent. The mesh is centred on the object: size 2 reaches 1 to each
    /// side.
    /// </summary>
    private static SceneObject Box(string name, Vector3 position, Vector3 size, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<MeshSource>().Mesh = new MeshShape { Kind = MeshShapeKind.Box, Size = size }.Build();
        obj.AddComponent<MeshRenderer>();
        return obj;
    }

    [Fact]
    public void BoxesCoverTheMeshesOfActiveDescendantsThatTheFilterAccepts()
    {
        var root = Box("Root", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        Box("Right", new Vector3(10, 0, 0), new Vector3(2, 2, 2), root.Transform);
        var hidden = Box("Hidden", new Vector3(-50, 0, 0), new Vector3(2, 2, 2), root.Transform);
        hidden.SetActive(false);
        Box("Skipped", new Vector3(0, 30, 0), new Vector3(2, 2, 2), root.Transform);
        SceneObjectExtensions.CalculateBoundsDelegate notSkipped = o => o.Name != "Skipped";

        // Root spans -1 to 1 and Right spans 9 to 11 on X, hence -1 to 11. Counting Hidden would
        // pull the minimum X to -51, and counting Skipped would push the maximum Y to 31.
        var expected = Bounds.FromMinMax(new Vector3(-1, -1, -1), new Vector3(11, 1, 1));
        Assert.Equal(expected, root.CalculateBoundsFromVerticies(notSkipped));
        Assert.Equal(expected, root.CalculateBoundsFromMeshBounds(notSkipped));
        Assert.Equal(expected, root.CalculateBoundsFromRendererBounds(notSkipped));
        // With no filter Skipped counts too: its centre at 30 plus half its height gives 31.
        Assert.Equal(31f, root.CalculateBoundsFromVerticies().Max.Y);
    }

    [Fact]
    public void NothingToMeasureGivesAZeroBoxAtTheObject()
    {
        var empty = new SceneObject("Empty");
        empty.Transform.Position = new Vector3(3, 4, 5);
        var zero = new Bounds(new Vector3(3, 4, 5), Vector3.Zero);
        Assert.Equal(zero, empty.CalculateBoundsFromVerticies());
        Assert.Equal(zero, empty.CalculateBoundsFromMeshBounds());
        Assert.Equal(zero, empty.CalculateBoundsFromRendererBounds());
    }

    [Fact]
    public void BallsAreInactiveCopiesInThePlayersAvatarColours()
    {
        var gold = new AvatarDefinition { name = "gold", baseColour = new Color(1, 0.8f, 0), secondaryColour = new Color(0, 0, 0) };
        var template = new SceneObject("BallTemplate");
        // The copy is expected to be inactive like its template, so a new ball does not show or
        // simulate until something activates it.
        template.SetActive(false);
        template.AddComponent<BallPhysics>();
        var manager = new SceneObject("Players").AddComponent<RiziVariPlayerManager>();
        manager.ballTemplate = template;
        // Gold is both the only listed avatar and the default, so "p1", who has no avatar set up
        // here, gets gold either way.
        manager.avatarDefinitions = new AvatarDefinitions { avatars = [gold], defaultAvatar = gold };

        var ball = RiziVariPlayerManager.CreateBall("p1");

        Assert.NotSame(template, ball);
        Assert.False(ball.ActiveSelf);
        var physics = ball.GetComponent<BallPhysics>();
        Assert.NotNull(physics);
        Assert.Equal(gold.baseColour, physics.colour1);
        Assert.Equal(gold.secondaryColour, physics.colour2);
    }
}
