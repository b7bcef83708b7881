/*
 * Drives the avatar buttons and their screen against a backend service running in the test's
 * process. LoggedInWithCatalogue comes first in a test: it logs a new player in and installs one
 * free avatar and one earned by completing ten holes. Button then builds a button as the screen
 * would hold it, and pressing it or counting holes changes the shared static state of the player,
 * goals and inventory. Backend answers wait in a callback queue until Pump runs them. Every test
 * ends by releasing the service's files.
 */
using RiziVari.Backend;
using RiziVari.Backend.Contracts.Accounts;
using RiziVari.Backend.Contracts.Economy;
using RiziVari.Backend.Core;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Economy.Avatars;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Events.Goals;
using RiziVari.Game.Events.Statistics;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Events;

/// <summary>The avatar screen's buttons against a backend: locks, goal progress, unlocking once, choosing.</summary>
public class AvatarScreenTests : GameTest
{
    /// <summary>
    /// The client puts its answers here and Pump runs them on the test's own thread, so callbacks
    /// can't interleave with the assertions.
    /// </summary>
    private readonly CallbackQueue queue = new();
    private BackendService service = null!;
    /// <summary>
    /// Kept from the login so that tests can ask the service directly what it has stored, without
    /// going through the client or its cached state.
    /// </summary>
    private string token = "";

    private (AvatarDefinition Free, AvatarDefinition Goal, StatGoal GoalOf) LoggedInWithCatalogue()
    {
        service = new BackendService(DataPath("backend.db"), options: new BackendOptions { Pbkdf2Iterations = 10, MatchOfTheDayTypeKey = null });
        var player = service.CreatePlayer(new CreatePlayerRequest()).Value;
        var client = new BackendClient(new InProcessBackendTransport(service), queue);
        ChilliConnectManager.ChilliConnect = client;
        var loggedIn = false;
        client.PlayerAccounts.LogInUsingChilliConnect(new LogInUsingChilliConnectRequest(player.ChilliConnectId, player.ChilliConnectSecret),
            (_, r) => { token = r.ConnectAccessToken; loggedIn = true; }, null);
        // The token and the client's session exist once this answer has run, so the steps that
        // complete the login come after it.
        Pump(() => loggedIn);
        ChilliConnectManager.CompleteLogin(player.ChilliConnectId);
        LocalPlayer.profileData.chilliConnectId = player.ChilliConnectId;
        // Set by hand, as no inventory is loaded here.
        InventoryManager.IsInitialised = true;

        // The reward's item id equals the name of the earned avatar below. That shared string is
        // what makes the goal's reward unlock the avatar, so the two must change together.
        var definition = GoalFixture.StatGoal(GoalId.AVATAR_HALLOWEEN_0_Goal, StatId.HoleComplete, 10, new InventoryItemReward { itemId = "AVATAR_GOAL" });
        var goal = (StatGoal)GoalFixture.Register(definition);
        var free = new AvatarDefinition { name = "AVATAR_FREE", unlockedByDefault = true };
        var earned = new AvatarDefinition { name = "AVATAR_GOAL", goalDefinition = definition };
        new SceneObject("Players").AddComponent<RiziVariPlayerManager>().avatarDefinitions = new AvatarDefinitions { avatars = [free, earned], defaultAvatar = free };
        return (free, earned, goal);
    }

    private void Pump(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // The condition is tested before the queue is run, so a condition that already holds
        // returns without running any callback. Otherwise the queue is polled about every
        // millisecond, and after 20 seconds the test fails with a timeout instead of hanging.
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the backend did not answer");
            queue.RunPendingCallbacks();
            Thread.Sleep(1);
        }
    }

    private static AvatarSelectionButton Button(AvatarDefinition avatar)
    {
        var root = new SceneObject("Avatar " + avatar.name);
        // Built while inactive, so that the button's fields are filled before activation lets it
        // refresh its lock, mark and text.
        root.SetActive(false);
        var button = root.AddComponent<AvatarSelectionButton>();
        button.avatarDefinition = avatar;
        button.selected = new SceneObject("Selected").AddComponent<Image>();
        var fill = new SceneObject("Fill");
        fill.Transform.SetParent(root.Transform, false);
        UiRect.Of(fill).Stretch();
        button.lockedFillImage = fill.AddComponent<Image>();
        button.lockImage = new SceneObject("Lock").AddComponent<Image>();
        // The text gets a parent of its own because the caption is shown or hidden through the
        // parent object, which the tests check.
        var caption = new SceneObject("Caption");
        var text = new SceneObject("Text");
        text.Transform.SetParent(caption.Transform, false);
        button.goalText = text.AddComponent<Label>();
        root.SetActive(true);
        return button;
    }

    private int ItemsOnTheBackend(string key) => service.GetInventory(token).Value.Items.Count(i => i.Key == key);

    [Fact]
    public void ALockedAvatarShowsTheGoalStillToDoAndAFreeOneNoLock()
    {
        var (free, earned, goal) = LoggedInWithCatalogue();
        goal.Activate();
        StatTracker.Add(StatId.HoleComplete, 3, false);

        var freeButton = Button(free);
        var goalButton = Button(earned);

        Assert.False(freeButton.lockImage!.SceneObject.ActiveSelf);
        Assert.True(goalButton.lockImage!.SceneObject.ActiveSelf);
        // The fill shows what is left to do: 3 of 10 holes are done, which leaves 0.7.
        Assert.Equal(0.7f, goalButton.Fill, 3);
        Assert.True(goalButton.goalText!.Transform.Parent!.SceneObject.ActiveSelf);
        BackendService.ReleaseFiles();
    }

    [Fact]
    public void AGoalCompletedWhileTheScreenIsOpenUnlocksItsAvatarWithOneItem()
    {
        var (_, earned, goal) = LoggedInWithCatalogue();
        goal.Activate();
        var button = Button(earned);

        StatTracker.Add(StatId.HoleComplete, 10, false);
        // Two refreshes arrive before the backend has answered the unlock. The second still finds
        // the item missing from the inventory, yet it must not ask for another one.
        InventoryManager.FireOnInventoryUpdated();
        InventoryManager.FireOnInventoryUpdated();
        Pump(() => InventoryManager.HasItem("AVATAR_GOAL"));
        // Another refresh and a second screen's button after the item arrived add nothing.
        InventoryManager.FireOnInventoryUpdated();
        Button(earned);
        // This request goes out last and is answered after the earlier ones, so once it settles, a
        // duplicate item would already be on the backend and show in the count below.
        var settled = false;
        ChilliConnectManager.ChilliConnect!.Economy.GetInventory(new GetInventoryRequest(), (_, _) => settled = true, null);
        Pump(() => settled);

        // Rewarded, not just complete: a goal left at complete could pay its item again.
        Assert.Equal(GoalState.Rewarded, goal.GetState());
        Assert.Equal(1, ItemsOnTheBackend("AVATAR_GOAL"));
        Assert.Equal(1, InventoryManager.GetItemQuantity("AVATAR_GOAL"));
        Assert.False(button.lockImage!.SceneObject.ActiveSelf);
        BackendService.ReleaseFiles();
    }

    [Fact]
    public void ChoosingAnAvatarMovesTheMarkAndALockedOneCannotBeChosen()
    {
        var (free, earned, _) = LoggedInWithCatalogue();
        var freeButton = Button(free);
        var goalButton = Button(earned);

        // Pressing one button has to refresh the other too, because the mark belongs to the stored
        // choice and not to the press.
        freeButton.OnPressed();
        Assert.Equal("AVATAR_FREE", LocalPlayer.GetRiziVariPlayer().AvatarId);
        Assert.True(freeButton.selected!.Enabled);
        Assert.False(goalButton.selected!.Enabled);

        goalButton.OnPressed();
        Assert.Equal("AVATAR_FREE", LocalPlayer.GetRiziVariPlayer().AvatarId);
        BackendService.ReleaseFiles();
    }

    [Fact]
    public void PressingALockedAvatarShowsTheItemLockedPopupWithTheGoalOrThePlainMessage()
    {
        var (_, earned, goal) = LoggedInWithCatalogue();
        ComponentTypes.RegisterAssembly(typeof(InventoryPopupHelper).Assembly);
        ContentDatabase.Clear();
        // The popup root must exist before the first press, since Press looks for the new popup
        // among the children of the popup manager.
        SceneObject.Instantiate(ContentDatabase.LoadTemplate("PopupRoot"));
        var definition = (StatGoalDefinition)earned.goalDefinition!;
        definition.description = "Finish ten holes";
        definition.remainingDescription = "Almost there";
        goal.Activate();
        // It has neither a goal nor the default unlock, so it is locked and has no goal text to
        // show.
        var plain = new AvatarDefinition { name = "AVATAR_SHOP" };

        UniversalPopup Press(AvatarDefinition avatar)
        {
            Button(avatar).OnPressed();
            var root = PopupManager.Instance!.Transform.Children;
            // A popup is added as the last child, so the newest one is read from the end.
            return root[^1].SceneObject.GetComponent<UniversalPopup>()!;
        }

        var popup = Press(earned);
        Assert.StartsWith("PopupItemLocked", popup.SceneObject.Name);
        Assert.True(PopupManager.IsCurrentPopup(popup));
        Assert.Equal("ID_ITEM_LOCKED_HEADING", popup.heading!.Text);
        // The message joins the locked text, the goal's description and its remaining text. No
        // language is loaded in this test, so localised parts show as their keys.
        Assert.Equal("ID_AVATAR_ITEM_LOCKED_GOAL<br><br>Finish ten holes<br><br>Almost there", popup.message!.Text);
        Assert.True(popup.message.LineBreakTags, "the goal texts stand on lines of their own");
        Assert.True(popup.dismissButton!.ActiveSelf);
        var ok = Assert.Single(popup.buttonGroup!.GetComponentsInChildren<UniversalPopupButton>());
        // The first popup is dismissed here so that the next press opens its own on a clear
        // screen.
        ok.OnClick();
        Assert.True(popup.IsDismissed);

        Assert.Equal("ID_AVATAR_ITEM_LOCKED", Press(plain).message!.Text);
        // Neither press may have stored a locked avatar as the player's choice.
        Assert.DoesNotContain(LocalPlayer.GetRiziVariPlayer().AvatarId, new[] { "AVATAR_GOAL", "AVATAR_SHOP" });
        BackendService.ReleaseFiles();
    }

    [Fact]
    public void ClosingTheScreenPublishesTheProfileOnlyAfterAChange()
    {
        var (free, _, _) = LoggedInWithCatalogue();
        var screen = new SceneObject("AvatarScreen").AddComponent<AvatarSelector>();
        string? Published()
        {
            // Read straight from the service, so it shows what was stored and not what the client
            // believes. It gives null while no profile has been published.
            var values = service.GetPlayerData(token, new RiziVari.Backend.Contracts.PlayerData.GetPlayerDataRequest(["PublicProfile"])).Value.Values;
            return values.Count == 0 ? null : values[0].Value;
        }

        screen.SceneObject.SetActive(false);
        // A publish would be answered before a later request is.
        var settled = false;
        ChilliConnectManager.ChilliConnect!.Economy.GetInventory(new GetInventoryRequest(), (_, _) => settled = true, null);
        Pump(() => settled);
        Assert.Null(Published());

        screen.SceneObject.SetActive(true);
        Button(free).OnPressed();
        screen.SceneObject.SetActive(false);
        // The publish reports nothing back to the test, so the wait asks the service again on each
        // round until the profile is there.
        Pump(() => Published() is not null);
        Assert.Contains("AVATAR_FREE", Published());
        BackendService.ReleaseFiles();
    }
}
