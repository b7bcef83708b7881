/*
 * Loads the worlds, the avatars and the avatar catalogue from the content database and looks for a
 * PNG file under the sprites folder for each picture they name. The failure message gives the
 * world or avatar concerned.
 */
using RiziVari.Game.Economy.Avatars;
using RiziVari.Game.Games;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Economy;

/// <summary>Every picture the content names is one it holds: a missing one draws as a flat patch and a warning.</summary>
public class PictureContentTests : GameTest
{
    private static bool Held(string sprite) => File.Exists(Path.Combine(ContentDatabase.Root, "sprites", sprite + ".png"));

    [Fact]
    public void Every_world_and_every_avatar_has_its_picture()
    {
        ComponentTypes.RegisterAssembly(typeof(WorldInfo).Assembly);
        ContentDatabase.Clear();
        var worlds = ContentDatabase.LoadAll<WorldInfo>("Worlds");
        var avatars = ContentDatabase.LoadAll<AvatarDefinition>("Avatars");
        // The count matters because a check over all elements passes on an empty list.
        Assert.Equal(6, worlds.Count);
        Assert.All(worlds, w => Assert.True(Held(w.icon), $"{w.worldId}: {w.icon}"));
        Assert.NotEmpty(avatars);
        // An empty name is refused before the file lookup, which would otherwise look for ".png".
        Assert.All(avatars, a => Assert.True(a.sprite.Length > 0 && Held(a.sprite), a.avatarId));
        var catalogue = ContentDatabase.LoadAsset<AvatarDefinitions>("AvatarCatalogue");
        Assert.True(Held(catalogue.defaultAvatar!.sprite), "the default avatar");
    }
}
