using RiziVari.Game.Core;
using RiziVari.Game.Economy;
using RiziVari.Game.Online;
using RiziVari.Runtime;
using RiziVari.Runtime.UI;

namespace RiziVari.Game.Tests.Core.Widgets;

public class PlayerDisplayTests : GameTest
{
    private readonly PlayerDisplay display = new();
    private readonly AvatarDefinition fallback = new() { name = "avatar_default", baseColour = new Color(0.2f, 0.2f, 0.2f) };
    private readonly AvatarDefinition fox = new() { name = "avatar_fox", baseColour = new Color(1f, 0.5f, 0f) };

    public PlayerDisplayTests()
    {
        LocalisationManager.ChangeString("ID_UNMATCHED_PLAYER_NAME", "Waiting...");
        var manager = new SceneObject("Players");
        manager.SetActive(false);
        manager.AddComponent<RiziVariPlayerManager>().avatarDefinitions = new AvatarDefinitions { avatars = [fallback, fox], defaultAvatar = fallback };
        manager.SetActive(true);
        var ui = new SceneObject("Row");
        display.displayName = ui.AddComponent<Label>();
        display.avatar = new SceneObject("Avatar").AddComponent<Image>();
        display.background = new SceneObject("Background").AddComponent<Image>();
    }

    private static RiziVariPlayer Player(string id, string name, string avatar)
    {
        var p = RiziVariPlayerManager.GetRiziVariPlayer(id);
        p.UpdatePublicProfile(RiziVariPlayerPublicProfile.Default with { displayName = name, avatarId = avatar });
        return p;
    }

    private static void Rename(RiziVariPlayer p, string name, string avatar)
    {
        var profile = p.Profile;
        profile.publicProfile = profile.publicProfile with { displayName = name, avatarId = avatar };
        p.UpdateProfile(profile);
    }

    [Fact]
    public void Shows_the_player_and_follows_its_updates()
    {
        var ann = Player("p-ann", "Ann", "avatar_fox");
        display.Display(ann);
        Assert.Equal("Ann", display.displayName!.Text);
        Assert.Equal("avatar_fox", display.avatar!.Sprite);
        Assert.Equal(fox.baseColour, display.background!.Color);

        Rename(ann, "Annie", "avatar_default");
        Assert.Equal("Annie", display.displayName.Text);
        Assert.Equal(fallback.baseColour, display.background.Color);
    }

    [Fact]
    public void Pointed_elsewhere_it_no_longer_follows_the_first_player()
    {
        var ann = Player("p-ann", "Ann", "avatar_fox");
        var bob = Player("p-bob", "Bob", "avatar_fox");
        display.Display(ann);
        display.Display(bob);
        Rename(ann, "Annie", "avatar_fox");
        Assert.Equal("Bob", display.displayName!.Text);

        display.Release();
        Rename(bob, "Bobby", "avatar_fox");
        Assert.Equal("Bob", display.displayName.Text);
    }

    [Fact]
    public void Shows_the_same_player_twice_without_following_twice()
    {
        var ann = Player("p-ann", "Ann", "avatar_fox");
        display.Display(ann);
        display.Display(ann);
        display.Release();
        Rename(ann, "Annie", "avatar_fox");
        Assert.Equal("Ann", display.displayName!.Text);
    }

    [Fact]
    public void Nobody_or_the_unmatched_placeholder_shows_the_waiting_name_and_default_avatar()
    {
        display.Display(Player("p-ann", "Ann", "avatar_fox"));
        display.Display(null);
        Assert.Equal("Waiting...", display.displayName!.Text);
        Assert.Equal("avatar_default", display.avatar!.Sprite);
        Assert.Null(display.Player);

        display.Display(RiziVariPlayerManager.GetRiziVariPlayer(PlayerDisplay.UnmatchedPlayerId));
        Assert.Equal("Waiting...", display.displayName.Text);
    }

    [Fact]
    public void Player_names_are_shown_as_written()
    {
        LocalisationManager.ChangeString("ID_SECRET", "secret");
        display.Display(Player("p-odd", "[ID_SECRET]", "avatar_fox"));
        Assert.Equal("[ID_SECRET]", display.displayName!.Text);
    }

    [Fact]
    public void Missing_elements_are_skipped()
    {
        var bare = new PlayerDisplay();
        bare.Display(Player("p-ann", "Ann", "avatar_fox"));
        bare.Display(null);
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
    }
}
