/*
 * Walks the real game through its menus, shop, popups and a hole, and after each frame compares
 * the UI with a forced full layout. Frame ticks the engine and calls Check, which snapshots the
 * rectangles and draw commands, forces a layout, snapshots again and records differences in
 * faults. The Frames overloads drive Frame by count or until a condition holds, so a step that
 * should be checked has to advance through them and not through a bare engine tick. The one test
 * reads faults only at its end, and also asserts that an idle menu causes no layouts of its own.
 */
using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Economy.Ads;
using RiziVari.Game.Economy.Wallet;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Play;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;
using RiziVari.Game.Screens.Account;

namespace RiziVari.Game.Tests.Startup;

/// <summary>
/// Canvases are laid out only when something in them changed. Walking the game's screens frame by frame, every
/// rectangle, every element's place and the draw list after each frame must be what a full layout of every canvas
/// gives: a change the UI was not told of shows up here as a rectangle left where it was.
/// </summary>
public class LayoutOnChangeTests : StartupTest
{
    /// <summary>
    /// Differences are gathered and not thrown, so one run shows them across several screens; Check
    /// stops adding at 40.
    /// </summary>
    private readonly List<string> faults = new();
    // The list's refresh goes by this clock, a frame's time a frame, so its spinner turns as long in frames on any machine.
    private DateTime clock = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Guards against a walk that passes because it hardly ran: the test demands more than 200
    /// checked frames.
    /// </summary>
    private int checkedFrames;
    /// <summary>
    /// Layouts caused by Check itself, kept apart because they raise the same UiSystem counter that
    /// the idle assertion reads.
    /// </summary>
    private long canvasLayoutsOfChecks;

    [Fact]
    public void EveryFrameOfTheScreensIsLaidOutAsAFullLayoutWouldLayItOut()
    {
        // Set before Launch, so the list goes by the test's clock from its first frame.
        GameList.UtcNow = () => clock;
        Launch();
        Frames(() => TopPopup() is not null, "the policy question");
        Answer(TopPopup()!, "I Agree");
        Frames(() => TopPopup() is { } p && Heading(p) != "Your Privacy", "the age question");
        Answer(TopPopup()!, "16 or over");
        Frames(() => TopPopup() is { } p && Heading(p) == "Help Us Improve", "the analytics question");
        Answer(TopPopup()!, "Yes, OK");
        Frames(() => CurrentScreen == "MainMenu", "the main menu");
        var list = SceneObject.FindFirst<GameList>()!;
        // The list's refresh spinner turns for two seconds of the clock.
        Frames(() => list.RefreshStartTime > DateTime.MinValue && !list.ShowRefreshIcon, "the list's refresh");
        // Lets the menu settle, so that late start-up changes do not fall into the idle window
        // measured next.
        Frames(120);
        var layouts = UiSystem.CanvasLayouts;
        canvasLayoutsOfChecks = 0;
        Frames(60);
        // If each check caused 3 layouts, 60 frames would raise both the counter and
        // canvasLayoutsOfChecks by 180, leaving 0. Anything above that is a layout the idle game
        // asked for.
        Assert.Equal(0, UiSystem.CanvasLayouts - layouts - canvasLayoutsOfChecks);
        // A change of one text alone on the idle screen: the coin balance grows by a digit.
        CurrencyManager.AddCurrencyUnsynced(Constants.ChilliConnect.Currency.Coins, 100000);
        CurrencyManager.FireOnCurrencyChangedEvent();
        Frames(10);

        FillGameList();
        list.RePopulateUI();
        Frames(30);
        // Moves the list's content directly and then back, so a pure change of position is checked
        // as well as a change of content.
        list.listContent!.AnchoredPosition = new Vector2(0, 600);
        Frames(10);
        list.listContent.AnchoredPosition = Vector2.Zero;
        Frames(10);

        Tap("Coins");
        Frames(() => SceneObject.FindAll<AdViewCurrencyButton>().Any(b => b.SceneObject.ActiveInHierarchy), "the coin shop");
        Frames(30);
        ToMainMenu();

        Tap("FriendsButton");
        Frames(() => CurrentScreen == "FriendsMenu", "the friends screen");
        Frames(30);
        ToMainMenu();

        Tap("PlayerCard");
        Frames(() => CurrentScreen == "AccountMenu", "the account screen");
        Frames(20);
        Tap("ProfileButton");
        Frames(() => SceneObject.FindFirst<UpdateProfilePopup>() is not null, "the profile popup");
        Frames(20);
        ToMainMenu();

        var game = PassAndPlayGameController.CreateGame("WorldRiziVari");
        PassAndPlayGameController.ResumeGame(game);
        Frames(() => CurrentScreen == "PreHoleMenu", "the player choice");
        Frames(10);
        PassAndPlayGameController.PlayerSelected(0);
        Frames(() => TurnController.IsTakingTurn, "the hole");
        Frames(60);

        Assert.True(faults.Count == 0, $"{faults.Count} differences in {checkedFrames} frames:\n" + string.Join("\n", faults.Take(40)));
        Assert.True(checkedFrames > 200, $"{checkedFrames} frames");
    }

    public override void Dispose()
    {
        // The clock hook is static and would outlive this test, leaving later ones with a frozen
        // time.
        GameList.UtcNow = () => DateTime.UtcNow;
        base.Dispose();
    }

    /// <summary>A frame, then the check; the backend answers on its own thread.</summary>
    private void Frame()
    {
        BackendSettle.WaitForRequests();
        Engine.Tick(1.0 / 60);
        // The clock moves after the tick, about 120 frames to two seconds, however long the frame
        // really took.
        clock += TimeSpan.FromSeconds(1.0 / 60);
        var layouts = UiSystem.CanvasLayouts;
        Check();
        // The check's own layouts are not the game's.
        canvasLayoutsOfChecks += UiSystem.CanvasLayouts - layouts;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    private void Frames(Func<bool> done, string what)
    {
        // The limit is in real time, not frames, since each check's cost varies by machine. The
        // condition is tested first, so no frame runs if it already holds.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("waiting for " + what);
            Frame();
        }
    }

    /// <summary>
    /// Record equality compares these values exactly, with no tolerance, so even a tiny float
    /// difference between the two layouts counts as a fault.
    /// </summary>
    private readonly record struct Placed(UiRect Rect, Rect Local, Matrix4x4 World, Vector2 SizeDelta, Vector2 AnchoredPosition);

    /// <summary>What the frame left, against what laying out every canvas again gives.</summary>
    private void Check()
    {
        checkedFrames++;
        var before = Placements();
        // Copied before the forced layout and the rebuild below, so neither can alter what the
        // frame really drew.
        var drawn = UiSystem.DrawList.Commands.ToArray();
        UiSystem.ForceLayout();
        var after = Placements();
        // Entries are paired by index, which relies on both snapshots walking the same hierarchy
        // in the same order: a forced layout must not create or destroy rectangles.
        for (var i = 0; i < before.Count && faults.Count < 40; i++)
        {
            var (a, b) = (before[i], after[i]);
            if (a != b) faults.Add($"frame {checkedFrames} on {CurrentScreen}: {Path(a.Rect)}: {a.Local} at {a.World.Translation} -> {b.Local} at {b.World.Translation}");
        }
        var redrawn = UiSystem.BuildDrawList().Commands;
        if (faults.Count < 40 && !drawn.SequenceEqual(redrawn))
        {
            // Finds the first differing command, or the shorter length when one list is a prefix
            // of the other. With 5 drawn and 7 rebuilt commands whose first 5 match, the result is
            // 5 and no command details are added.
            var at = Enumerable.Range(0, Math.Min(drawn.Length, redrawn.Count)).FirstOrDefault(i => !drawn[i].Equals(redrawn[i]), Math.Min(drawn.Length, redrawn.Count));
            faults.Add($"frame {checkedFrames} on {CurrentScreen}: the draw list differs from command {at} ({drawn.Length} -> {redrawn.Count} commands)"
                       + (at < drawn.Length ? $": {drawn[at].Kind} {drawn[at].Text} at {drawn[at].Origin} " + string.Join(",", typeof(UiDrawCommand).GetFields().Where(f => !Equals(f.GetValue(drawn[at]), f.GetValue(redrawn[at]))).Select(f => f.Name + " " + f.GetValue(drawn[at]) + " " + f.GetValue(redrawn[at]))) : ""));
        }
    }

    private static List<Placed> Placements()
    {
        var placed = new List<Placed>();
        foreach (var canvas in SceneObject.FindAll<Canvas>())
        {
            // Rectangles of a nested canvas are already reached from its root, so visiting it too
            // would list them twice.
            if (!canvas.IsRootCanvas) continue;
            foreach (var r in canvas.GetComponentsInChildren<UiRect>())
                placed.Add(new Placed(r, r.Rect, r.Transform.LocalToWorld, r.SizeDelta, r.AnchoredPosition));
        }
        return placed;
    }

    private static string Path(Component c)
    {
        var names = new List<string>();
        for (var t = c.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static void Tap(string name)
    {
        // Takes the last active button of that name, and fails at once with the screen's name when
        // there is none.
        var button = SceneObject.FindAll<Button>().LastOrDefault(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy)
                     ?? throw new InvalidOperationException($"no shown button {name} on {CurrentScreen}");
        button.Click();
    }

    /// <summary>
    /// Popups and the current controller are cleared before the transition, and the menu stack with
    /// it, so each screen visit starts from the same state. The ten extra frames check the menu
    /// after its return.
    /// </summary>
    private void ToMainMenu()
    {
        foreach (var popup in SceneObject.FindAll<Popup>()) popup.Dismiss();
        CommonController.SetCurrentController(null);
        LoginFlowController.Instance!.mainManu!.TransitionToMenu(MenuStackOptions.Clear);
        Frames(() => CurrentScreen == "MainMenu" && TopPopup() is null, "the main menu");
        Frames(10);
    }

    /// <summary>Pass-and-play games in progress against the device's guest, a row each.</summary>
    private static void FillGameList()
    {
        var me = LocalPlayer.GetPlayerId();
        var guest = RiziVariPlayerManager.GetLocalGuestPlayer().PlayerId;
        for (var i = 0; i < 15; i++)
        {
            var game = PassAndPlayGameController.CreateGame("WorldRiziVari");
            game.gameId = "list-" + i;
            game.playerIds = [me, guest];
            for (var p = 0; p < 2; p++)
            {
                var turn = game.GetCurrentTurn(p)!;
                turn.AddKeyframe(HoleKeyframe.FromValues(KeyframeType.Spawn, 0), HoleState.Empty);
                var state = HoleState.Empty;
                // Varies the scores between 2 and 4 so that rows differ: game 4 gives the first
                // player 2 + 4 % 3 = 3 strokes and the second 2 + 5 % 3 = 4.
                state.strokeCount = 2 + (i + p) % 3;
                turn.AddKeyframe(HoleKeyframe.FromValues(KeyframeType.EnterHole, 300), state);
            }
            GamesManager.savedGames.localGames.Add(game);
        }
    }
}
