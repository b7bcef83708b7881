using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Tests.Games;

/// <summary>A course manager holding the world assets of the content, in the world picker's order.</summary>
internal static class WorldsFixture
{
    public static readonly string[] PickerOrder = ["MixAndMatch", "RiziVari", "SnakeTemple", "Pirates", "DesertPyramids", "Halloween"];

    /// <summary>The course manager; by default as in a build that holds every hole scene of the table.</summary>
    public static CourseManager Install(bool everySceneHeld = true)
    {
        if (everySceneHeld) CourseManager.SceneExists = _ => true;
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(WorldInfo).Assembly);
        CourseManager.ClearCatalogue();
        var worlds = ContentDatabase.LoadAll<WorldInfo>("Worlds");
        var manager = new SceneObject("Courses").AddComponent<CourseManager>();
        manager.worldSelectInfo = PickerOrder.Select(n => worlds.Single(w => w.worldCourseName == n)).ToList();
        manager.defaultWorld = manager.worldSelectInfo[1];
        return manager;
    }

    public static void Own(string itemKey) => InventoryManager.inventory.items.Add(new InventoryItem { itemKey = itemKey, quantity = 1 });

    public static void PlayerOwns(string playerId, params WorldId[] worlds)
    {
        var player = RiziVariPlayerManager.GetRiziVariPlayer(playerId);
        var profile = RiziVariPlayerPublicProfile.Default;
        profile.worldsOwned = worlds.ToList();
        profile.displayName = playerId;
        player.UpdatePublicProfile(profile);
    }

    public static WorldFilter Filter(params WorldId[] ids) => new(ids.ToList());
}
