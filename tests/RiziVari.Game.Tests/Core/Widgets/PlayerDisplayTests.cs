/*
 * Points a PlayerDisplay at players held by RiziVariPlayerManager and reads back the name label,
 * avatar image, background and glyph it fills in. The constructor sets up the waiting text, a
 * manager with three avatars, and one SceneObject per element. Each test then gets a player from
 * Player, passes it to Display and may change it through Rename to see whether the elements
 * follow. Following lasts until Release or until Display is given someone else.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Widgets;
using RiziVari.Game.Economy.Avatars;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Tests.Core.Widgets;

public class PlayerDisplayTests : GameTest
{
    private readonly PlayerDisplay display = new();
    /// <summary>
    /// It stands both in the avatar list and as defaultAvatar, so it can be picked by id as well as
    /// fallen back on. Its grey differs from the other two colours, which lets a colour check tell
    /// which avatar was used.
    /// </summary>
    private readonly AvatarDefinition fallback = new() { name = "avatar_default", sprite = "avatar_default_picture", baseColour = new Color(0.2f, 0.2f, 0.2f) };
    private readonly AvatarDefinition fox = new() { name = "avatar_fox", sprite = "avatar_fox_picture", baseColour = new Color(1f, 0.5f, 0f) };
    /// <summary>
    /// It has a glyph and no sprite, which makes it the case for an avatar drawn as a mark on its
    /// colour.
    /// </summary>
    private readonly AvatarDefinition owl = new() { name = "avatar_owl", glyph = "\u263E", baseColour = new Color(0.2f, 0.1f, 0.4f) };

    public PlayerDisplayTests()
    {
        LocalisationManager.ChangeString("ID_UNMATCHED_PLAYER_NAME", "Waiting...");
        var manager = new SceneObject("Players");
        // The object stays inactive until avatarDefinitions is assigned, so the manager already
        // has its avatars when it wakes.
        manager.SetActive(false);
        manager.AddComponent<RiziVariPlayerManager>().avatarDefinitions = new AvatarDefinitions { avatars = [fallback, fox, owl], defaultAvatar = fallback };
        manager.SetActive(true);
        var ui = new SceneObject("Row");
        display.displayName = ui.AddComponent<Label>();
        display.avatar = new SceneObject("Avatar").AddComponent<Image>();
        display.background = new SceneObject("Background").AddComponent<Image>();
        display.avatarGlyph = new SceneObject("Glyph").AddComponent<Label>();
    }

    /// <summary>
    /// Gets the player for the id from the manager and overwrites its public profile, so a test can
    /// ask for the same id again and still start from known values.
    /// </summary>
    private static RiziVariPlayer Player(string id, string name, string avatar)
    {
        var p = RiziVariPlayerManager.GetRiziVariPlayer(id);
        p.UpdatePublicProfile(RiziVariPlayerPublicProfile.Default with { displayName = name, avatarId = avatar });
        return p;
    }

    /// <summary>
    /// Sends the change through UpdateProfile with the whole profile, the route a display has to
    /// notice. The with expression keeps the public fields other than name and avatar as they were.
    /// </summary>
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
        Assert.Equal("avatar_fox_picture", display.avatar!.Sprite);
        Assert.Equal(fox.baseColour, display.background!.Color);
        Assert.True(display.ShowsPicture);

        // The avatar changes along with the name, so the background going from orange to grey
        // shows that an update refreshes more than the label.
        Rename(ann, "Annie", "avatar_default");
        Assert.Equal("Annie", display.displayName.Text);
        Assert.Equal(fallback.baseColour, display.background.Color);
    }

    [Fact]
    public void An_avatar_with_a_picture_shows_it_untinted_and_one_without_shows_its_mark_on_its_colour()
    {
        // One image for picture and colour, as the list rows have it.
        display.background = display.avatar;
        // With one image doing both jobs, the fox's orange would tint its picture if it were
        // applied, so the colour must be white.
        display.Display(Player("p-ann", "Ann", "avatar_fox"));
        Assert.Equal(("avatar_fox_picture", Color.White, ""), (display.avatar!.Sprite, display.avatar.Color, display.avatarGlyph!.Text));
        // Coming after the fox, this also checks that the old picture is cleared: the sprite must
        // be empty before the owl's colour and glyph can stand alone.
        display.Display(Player("p-bob", "Bob", "avatar_owl"));
        Assert.Equal(("", owl.baseColour, "\u263E"), (display.avatar.Sprite, display.avatar.Color, display.avatarGlyph.Text));
        Assert.False(display.ShowsPicture);
    }

    [Fact]
    public void Pointed_elsewhere_it_no_longer_follows_the_first_player()
    {
        var ann = Player("p-ann", "Ann", "avatar_fox");
        var bob = Player("p-bob", "Bob", "avatar_fox");
        display.Display(ann);
        display.Display(bob);
        // Ann changes after the display has moved on to Bob. A subscription left behind on her
        // would write "Annie" over his name.
        Rename(ann, "Annie", "avatar_fox");
        Assert.Equal("Bob", display.displayName!.Text);

        // Release ends the following but wipes nothing, so the label keeps the last name shown,
        // "Bob", after the rename.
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
        // One Release has to undo both Display calls. If the second call had subscribed again, one
        // handler would survive and write "Annie".
        display.Release();
        Rename(ann, "Annie", "avatar_fox");
        Assert.Equal("Ann", display.displayName!.Text);
    }

    [Fact]
    public void Nobody_or_the_unmatched_placeholder_shows_the_waiting_name_and_default_avatar()
    {
        display.Display(Player("p-ann", "Ann", "avatar_fox"));
        // Ann is shown first so that null has something to replace; a display that merely ignored
        // null would still read "Ann".
        display.Display(null);
        Assert.Equal("Waiting...", display.displayName!.Text);
        Assert.Equal("avatar_default_picture", display.avatar!.Sprite);
        Assert.Null(display.Player);

        display.Display(RiziVariPlayerManager.GetRiziVariPlayer(PlayerDisplay.UnmatchedPlayerId));
        Assert.Equal("Waiting...", display.displayName.Text);
    }

    [Fact]
    public void Player_names_are_shown_as_written()
    {
        // The key has to exist for the check to mean anything: a label that localised the name
        // would now show "secret".
        LocalisationManager.ChangeString("ID_SECRET", "secret");
        display.Display(Player("p-odd", "[ID_SECRET]", "avatar_fox"));
        Assert.Equal("[ID_SECRET]", display.displayName!.Text);
    }

    [Fact]
    public void Missing_elements_are_skipped()
    {
        var bare = new PlayerDisplay();
        // None of the four elements is assigned here, and both a real player and null must get
        // through without an error in the log.
        bare.Display(Player("p-ann", "Ann", "avatar_fox"));
        bare.Display(null);
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
    }
}
