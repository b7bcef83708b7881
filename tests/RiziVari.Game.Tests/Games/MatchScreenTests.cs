/*
 * Instantiates the real screen templates and checks what they show against the game records,
 * worlds and strings behind them. The constructor installs the content, component types, strings
 * and two bots that the templates and rules depend on, and Dispose clears the content again.
 * Scorecard tests play out a game with RecordFixture, display it and read the rows back through
 * Rows and Badge. Picker tests first install the worlds with WorldsFixture, then open the picker
 * with SelectWorld and step or tap through it. GamesManager holds static state, so tests that
 * depend on saved games or matches reset it first.
 */
using System.Numerics;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Screens;
using RiziVari.Game.Tests.Core;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;
using MinimalMatch = RiziVari.Backend.Contracts.Matches.MinimalMatch;

namespace RiziVari.Game.Tests.Games;

/// <summary>The match screens: the scorecard against the game's own scoring, the world picker and the worlds it offers.</summary>
public class MatchScreenTests : GameTest
{
    private const string Me = "";
    private const string Bot = "automaton_bot";
    private const string Grumpy = "automaton_grumpy";

    /// <summary>
    /// The content and the screens' component types have to be in place before a test instantiates
    /// a template. Apart from their ids the two bots differ only in offerRematch, which the rematch
    /// cases turn on.
    /// </summary>
    public MatchScreenTests()
    {
        ContentDatabase.Install();
        ComponentTypes.RegisterAssembly(typeof(Scorecard).Assembly);
        LocalisationManager.LoadStrings(LocalisationTable.Load("global"));
        LocalisationManager.LoadStrings(LocalisationTable.Load("en"));
        new SceneObject("Bots").AddComponent<AutomatonManager>().automatons =
            [new Automaton { playerId = Bot, offerRematch = true }, new Automaton { playerId = Grumpy, offerRematch = false }];
    }

    /// <summary>
    /// The content database is static, so it is emptied here to keep one test's content from
    /// reaching the next.
    /// </summary>
    public override void Dispose()
    {
        ContentDatabase.Clear();
        base.Dispose();
    }

    private static Scorecard Card() => SceneObject.Instantiate(ContentDatabase.LoadTemplate("Screens/Scorecard")).GetComponent<Scorecard>()!;

    /// <summary>A hole played as strokes; 0 is a hole ended at the limit of 8 without the ball sunk, with 300 bonus points.</summary>
    private static void Play(RiziVariGame game, string player, int[] holes)
    {
        // Holes are finished in array order, so the index in the array is also the hole index on
        // the scorecard.
        foreach (var strokes in holes)
            RecordFixture.Finish(game, player, strokes == 0 ? 8 : strokes, sunk: strokes != 0, bonus: strokes == 0 ? 300 : 0);
    }

    /// <summary>
    /// Rows come in the order of the children under the parent. The tests rely on the first being
    /// the player and the second the opponent, as passed to NewGame.
    /// </summary>
    private static List<PlayerScorecardEntry> Rows(Scorecard card) =>
        card.scorecardEntriesParent!.Transform.Children.Select(c => c.SceneObject.GetComponent<PlayerScorecardEntry>()!).ToList();

    /// <summary>
    /// Gives the first active badge in the order win, tie, forfeit, or an empty string when none
    /// shows.
    /// </summary>
    private static string Badge(PlayerScorecardEntry row) =>
        row.winnerBadge!.ActiveSelf ? "win" : row.tieBadge!.ActiveSelf ? "tie" : row.forfeitBadge!.ActiveSelf ? "forfeit" : "";

    /// <summary>
    /// The totals are sums over the holes: 1 to 5 strokes score 10,000, 8,000, 7,000, 6,000 and
    /// 5,000, and 8 strokes score 1,000. So [1, 2, 3, 4, 5] makes 36,000. A hole ended at the limit
    /// scores only its 300 bonus, and five of them make 1,500.
    /// </summary>
    public static TheoryData<int[], int[], bool, string, string, string, string, string> Games() => new()
    {
        // my holes, the bot's holes, I forfeited, my total, its total, my badge, its badge, outcome
        { [1, 2, 3, 4, 5], [2, 2, 3, 4, 5], false, "36,000", "34,000", "win", "", "ID_GAME_OUTCOME_YOU_WIN" },
        { [1, 3, 3, 4, 5], [2, 2, 3, 4, 5], false, "35,000", "34,000", "win", "", "ID_GAME_OUTCOME_YOU_WIN" },
        { [2, 2, 3, 4, 5], [1, 3, 4, 4, 5], false, "34,000", "34,000", "tie", "tie", "ID_GAME_OUTCOME_TIE" },
        { [0, 0, 0, 0, 0], [8, 8, 8, 8, 8], false, "1,500", "5,000", "", "win", "ID_GAME_OUTCOME_YOU_LOSE" },
        { [0, 0, 0, 0, 0], [0, 0, 0, 0, 0], false, "1,500", "1,500", "tie", "tie", "ID_GAME_OUTCOME_TIE" },
        // Forfeiting ends the game at once; the one left wins whatever the totals.
        { [1], [8], true, "10,000", "1,000", "forfeit", "win", "ID_GAME_OUTCOME_YOU_FORFEIT" },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_finished_game_shows_the_scoring_totals_badges_and_outcome(int[] mine, int[] theirs, bool forfeit, string myTotal, string theirTotal,
        string myBadge, string theirBadge, string outcome)
    {
        var game = RecordFixture.NewGame(5, Me, Bot);
        game.gameType = RiziVariGame.GameType.SinglePlayer;
        game.gameMode = RiziVariGame.GameMode.HeadToHead;
        Play(game, Me, mine);
        Play(game, Bot, theirs);
        if (forfeit) game.forfeitPlayerIds.Add(Me);
        // In the forfeit case one hole of five is played, so it is the forfeit that completes the
        // game.
        Assert.True(game.IsComplete);

        var card = Card();
        card.DisplayGame(game, false);

        var rows = Rows(card);
        Assert.Equal([myTotal, theirTotal], rows.Select(r => r.total!.score!.Text));
        // The expected totals are also held against the game's own scoring, so the card and the
        // record cannot drift apart unnoticed.
        Assert.Equal([Scorecard.FormatScore(game.GetScoreForPlayer(Me)), Scorecard.FormatScore(game.GetScoreForPlayer(Bot))], [myTotal, theirTotal]);
        Assert.Equal([myBadge, theirBadge], rows.Select(Badge));
        Assert.Equal(LocalisationManager.GetLocalisedString(outcome), card.outcomeText!.Text);
        Assert.False(card.statusObject!.ActiveSelf);
        // The opponent is the bot that accepts rematches and no other game with it is running, so
        // the button shows.
        Assert.True(card.rematchButton!.SceneObject.ActiveSelf);
        // Every hole has its cell; the holes nobody played read "-".
        Assert.All(rows, r => Assert.Equal(5, r.Holes.Count));
        // In the forfeit case only index 0 has a score and the other four cells must read "-".
        Assert.Equal(Enumerable.Range(0, 5).Select(h => h < mine.Length ? Scorecard.FormatScore(game.GetScoreForPlayerOnHoleIndex(Me, h)) : "-"),
            rows[0].Holes.Select(c => c.score!.Text));
        // The reward line is the season points of the result.
        var points = CasualVsGameController.headToHeadPrizes;
        // The last arm covers both losing and forfeiting, which earn the same points.
        var expected = outcome switch { "ID_GAME_OUTCOME_YOU_WIN" => points.win, "ID_GAME_OUTCOME_TIE" => points.tie, _ => points.lose };
        // Only a positive amount gets a plus sign; zero stays bare and a negative number brings
        // its own minus.
        Assert.Contains((expected > 0 ? "+" : "") + expected, card.rewardText!.Text);
    }

    public static TheoryData<RiziVariGame.GameType, string, bool, bool> Rematches() => new()
    {
        // the finished game's type, the opponent, a game with the same players still running, a rematch offered
        { RiziVariGame.GameType.SinglePlayer, Bot, false, true },
        { RiziVariGame.GameType.SinglePlayer, Grumpy, false, false },
        { RiziVariGame.GameType.SinglePlayer, Bot, true, false },
        { RiziVariGame.GameType.CasualVsGame, "Ann0000000000000000000000000000000", false, true },
        { RiziVariGame.GameType.CasualVsGame, "Ann0000000000000000000000000000000", true, false },
        // A bot that never rematches is asked whatever kind of game it played.
        { RiziVariGame.GameType.CasualVsGame, Grumpy, false, false },
    };

    /// <summary>
    /// Each case asks three places that must agree: the helper rule, the scorecard's button and the
    /// button on the list row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rematches))]
    public void The_scorecard_and_the_list_row_offer_a_rematch_by_the_one_rule(RiziVariGame.GameType type, string opponent, bool running, bool offered)
    {
        // The rule looks through saved games and matches, so leftovers from another test could
        // withdraw the offer.
        GamesManager.savedGames = GamesManagerData.Empty;
        GamesManager.minimalMatches.Clear();
        var game = RecordFixture.NewGame(1, Me, opponent);
        game.gameType = type;
        Play(game, Me, [3]);
        Play(game, opponent, [2]);
        if (running)
        {
            // This game has the same two players in reverse order and no finished hole. Its own id
            // keeps it from being taken for the finished game.
            var other = RecordFixture.NewGame(1, opponent, Me);
            other.gameId = "running";
            GamesManager.savedGames.localGames.Add(other);
        }

        Assert.Equal(offered, GameAndMatchPlayerHelper.CanRematch(game));
        var card = Card();
        card.DisplayGame(game, false);
        Assert.Equal(offered, card.rematchButton!.SceneObject.ActiveSelf);
        var row = SceneObject.Instantiate(ContentDatabase.LoadTemplate("Screens/GameListEntry")).GetComponent<GameListEntry>()!;
        row.InitialiseRematch(game);
        Assert.Equal(offered, row.rematchButton!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Follows one open scorecard through three states: her challenge waiting, only mine waiting,
    /// and none. The card is not displayed again in between, so it has to follow the changes in
    /// GamesManager by itself.
    /// </summary>
    [Fact]
    public void A_waiting_rematch_challenge_stands_in_for_the_rematch_button_while_it_waits()
    {
        const string ann = "Ann0000000000000000000000000000000";
        GamesManager.savedGames = GamesManagerData.Empty;
        GamesManager.minimalMatches.Clear();
        var game = RecordFixture.NewGame(1, Me, ann);
        game.gameType = RiziVariGame.GameType.CasualVsGame;
        Play(game, Me, [3]);
        Play(game, ann, [2]);
        var card = Card();
        card.DisplayGame(game, false);
        Assert.True(card.rematchButton!.SceneObject.ActiveSelf);
        var entry = card.RematchChallengeEntry!;
        Assert.False(entry.SceneObject.ActiveSelf);
        // The challenge entry is the first child of the button's own parent, so it can take the
        // button's place in the layout.
        Assert.Same(entry.SceneObject, card.rematchButton.Transform.Parent!.GetChild(0).SceneObject);

        // Ann asks for a rematch: her challenge shows in place of the button, to accept or decline.
        var mine = new MinimalMatch { MatchId = "mine", State = MatchStates.READY, TurnType = "SEQUENTIAL", Players = [new(Me, ""), new(ann, "Ann")] };
        // The order of the players tells who sent the challenge: the sender comes first. This copy
        // differs from mine only in its id and that order.
        var hers = mine with { MatchId = "hers", Players = [new(ann, "Ann"), new(Me, "")] };
        GamesManager.minimalMatches.AddRange([mine, hers]); // mine is a challenge I sent: not offered
        // The state is READY already, so the call changes nothing in it; it is made for the event,
        // which lets the open card notice the added matches.
        GamesManager.ManuallyUpdateMinimalMatch("hers", MatchStates.READY, false, fireEvent: true);
        Assert.False(card.rematchButton.SceneObject.ActiveSelf);
        Assert.True(entry.SceneObject.ActiveSelf);
        Assert.Equal("hers", entry.Match!.MatchId);
        Assert.Equal(LocalisationManager.GetLocalisedString("ID_CHALLENGE_PENDING_PROMPT"), entry.matchInfo!.Text);

        // Only my own challenge waits: it is not a rematch offered to me, and no button either.
        GamesManager.RemoveMatch("hers");
        // The button stays hidden because a challenge between the two is still waiting, although
        // there is nothing to accept.
        Assert.False(card.rematchButton.SceneObject.ActiveSelf);
        Assert.False(entry.SceneObject.ActiveSelf);

        // Gone altogether: the button is back, and the card still has the one entry.
        GamesManager.RemoveMatch("mine");
        Assert.True(card.rematchButton.SceneObject.ActiveSelf);
        Assert.False(entry.SceneObject.ActiveSelf);
        // Displaying the game again must reuse the entry instead of adding another. The search
        // includes inactive objects because the entry is hidden at this point.
        card.DisplayGame(game, false);
        Assert.Single(card.rematchButton.Transform.Parent!.SceneObject.GetComponentsInChildren<MinimalMatchListEntry>(includeInactive: true));
    }

    /// <summary>
    /// The player has finished one hole and the bot two, the first of them at the limit. Start then
    /// opens the player's second hole, which makes it their turn while that cell still reads "-".
    /// </summary>
    [Fact]
    public void A_game_in_progress_shows_whose_turn_it_is_dashes_for_unplayed_holes_and_the_stroke_names()
    {
        var game = RecordFixture.NewGame(5, Me, Bot);
        game.gameType = RiziVariGame.GameType.SinglePlayer;
        Play(game, Me, [4]);
        Play(game, Bot, [0, 2]);
        RecordFixture.Start(game, Me);
        var card = Card();
        card.DisplayGame(game, false);

        var rows = Rows(card);
        Assert.Equal(LocalisationManager.GetLocalisedString("ID_GAME_STATUS_YOUR_TURN"), card.statusText!.Text);
        Assert.True(card.statusObject!.ActiveSelf);
        Assert.False(card.outcomeText!.SceneObject.ActiveSelf);
        Assert.Equal(["6,000", "-", "-", "-", "-"], rows[0].Holes.Select(c => c.score!.Text));
        // A hole ended at the limit is named for one stroke more than it took; here there is no name for 9.
        Assert.Equal(["Birdie!", "", "", "", ""], rows[0].Holes.Select(c => c.strokeBadge!.Text));
        Assert.Equal(["300", "8,000", "-", "-", "-"], rows[1].Holes.Select(c => c.score!.Text));
        // The names count from a par of 5: 4 strokes are one under, a birdie, and 2 strokes are
        // three under, an albatross.
        Assert.Equal(["", "Albatross!", "", "", ""], rows[1].Holes.Select(c => c.strokeBadge!.Text));

        // Paused over a hole: resume and exit, the background see-through; shown again, opaque.
        card.DisplayGame(game, true);
        Assert.Equal(LocalisationManager.GetLocalisedString("ID_RESUME"), card.continueButtonText!.Text);
        Assert.True(card.exitMatchButton!.SceneObject.ActiveSelf);
        Assert.Equal(0.8f, card.background!.Color.a, 3);
        card.DisplayGame(game, false);
        Assert.Equal(1f, card.background.Color.a, 3);
        Assert.False(card.exitMatchButton.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Installs the worlds with some scenes missing, then checks three things against the scenes
    /// really present: the list of worlds offered, courses asked for by world, and random draws.
    /// </summary>
    [Fact]
    public void Only_worlds_whose_hole_scenes_are_all_present_are_offered_and_drawn_from()
    {
        WorldsFixture.Install(everySceneHeld: false);
        var offered = CourseManager.GetPresentWorlds().Select(w => w.worldId).ToList();
        Assert.Equal([WorldId.MixAndMatch, WorldId.RiziVari], offered.Take(2));
        // MixAndMatch is left out because it draws its holes from the other worlds.
        foreach (var world in CourseManager.GetWorlds().Where(w => w.worldId != WorldId.MixAndMatch))
        {
            // A scene belongs to a world when its name starts with the course name and an
            // underscore, as in "RiziVari_3". The underscore keeps a world from claiming scenes of
            // another whose name merely begins the same way.
            var scenes = BuildScenes.activeLevels.Select(BuildScenes.SceneName).Where(n => n.StartsWith(world.worldCourseName + "_", StringComparison.Ordinal)).ToList();
            // A single missing scene is enough to withdraw the whole world.
            Assert.Equal(scenes.TrueForAll(ContentDatabase.SceneExists), offered.Contains(world.worldId));
            // A world the game lacks scenes of gives no holes, even when asked for by name.
            if (!offered.Contains(world.worldId)) Assert.Empty(CourseManager.GenerateCourse(5, WorldsFixture.Filter(world.worldId), 3));
        }
        // The filter for all worlds holds the same worlds in the same order, without MixAndMatch.
        Assert.Equal(offered.Where(w => w != WorldId.MixAndMatch), CourseManager.GetAllWorldsFilter().Ids);
        // The draw depends on the seed, so 39 seeds of five holes each give a missing scene many
        // chances to turn up. The hole name doubles as the failure message.
        for (var seed = 1; seed < 40; seed++)
            Assert.All(CourseManager.GenerateCourse(5, "MixAndMatch", seed, true), h => Assert.True(ContentDatabase.SceneExists(h), h));
    }

    /// <summary>
    /// Walks one picker through a whole visit: back from the first world to the locked last one, a
    /// try at buying it, on to an unlocked one, play, and opening again.
    /// </summary>
    [Fact]
    public void The_world_picker_wraps_round_keeps_its_choice_and_offers_a_locked_world_for_its_price()
    {
        WorldsFixture.Install();
        var picker = SceneObject.Instantiate(ContentDatabase.LoadTemplate("Screens/WorldSelectMenu")).GetComponent<WorldSelectMenu>()!;
        string? chosen = null;
        picker.SelectWorld(w => chosen = w, "ID_PLAY_SINGLE_PLAYER", RiziVariGame.GameMode.HeadToHead, CourseManager.GetAllUnlockedWorldsFilter(), null);
        var count = CourseManager.GetPresentWorlds().Count;
        Assert.Equal(WorldsFixture.PickerOrder.Length, count);

        // The picker opens on the first world, so one step back wraps round to the last,
        // Halloween.
        picker.SelectPrevious();
        Assert.Equal(WorldId.Halloween, picker.SelectedWorld!.worldId);
        // The middle icon of the strip is the world shown; the strip wraps round the list.
        Assert.Equal(picker.SelectedWorld.uiColor1, picker.worldSelectorIcons[2].ColorA);
        // Icon 3 is the one after the middle. With the last world in the middle it has to show the
        // first world of the list.
        Assert.Equal(CourseManager.GetPresentWorlds()[0].uiColor1, picker.worldSelectorIcons[3].ColorA);
        // A world the player has not bought shows the buy button with the store's word, not play.
        Assert.False(picker.playButton!.SceneObject.ActiveSelf);
        Assert.True(picker.buyButton!.SceneObject.ActiveSelf);
        Assert.Equal(LocalisationManager.GetLocalisedString("ID_SIGN_IN_GOOGLE_PLAY"), picker.buyButtonText!.Text);
        // Until the store is open, buying says the world is not available yet.
        SceneObject.Instantiate(ContentDatabase.LoadTemplate("PopupRoot"));
        // The popup is found through PopupManager.Instance, so the popup root has to exist before
        // the purchase is tried.
        picker.OnBuy();
        // Single also checks that exactly one popup is open; none or a second one would throw.
        var popup = PopupManager.Instance!.SceneObject.GetComponentsInChildren<UniversalPopup>().Single(p => !p.IsDismissed);
        Assert.Equal(LocalisationManager.GetLocalisedString("ID_POPUP_MESSAGE_STORE_NOT_AVAILABLE"), popup.message!.Text);

        // The first step wraps from Halloween to MixAndMatch and the second reaches RiziVari.
        picker.SelectNext();
        picker.SelectNext();
        Assert.Equal(WorldId.RiziVari, picker.SelectedWorld!.worldId);
        Assert.True(picker.playButton.SceneObject.ActiveSelf);
        picker.OnPlay();
        // The callback receives the world's course name as text, not its WorldId.
        Assert.Equal("RiziVari", chosen);

        // Opened again, it shows the world chosen last time.
        picker.SelectWorld(w => chosen = w, "ID_PLAY_SINGLE_PLAYER", RiziVariGame.GameMode.HeadToHead, CourseManager.GetAllUnlockedWorldsFilter(), null);
        Assert.Equal(WorldId.RiziVari, picker.SelectedWorld!.worldId);
    }

    /// <summary>
    /// A player count of 0 passes no list at all, and 2 passes the player and the bot. With players
    /// known, the versus banner replaces the friend banner, and head to head shrinks to its mini
    /// form. During the tutorial the versus banner is left out.
    /// </summary>
    [Theory]
    [InlineData(RiziVariGame.GameMode.HeadToHead, 0, false, "h2h")]
    [InlineData(RiziVariGame.GameMode.PassAndPlay, 0, false, "pnp")]
    [InlineData(RiziVariGame.GameMode.PlayAFriend, 0, false, "friend")]
    [InlineData(RiziVariGame.GameMode.MatchOfTheDay, 0, false, "")]
    [InlineData(RiziVariGame.GameMode.HeadToHead, 2, false, "mini vs")]
    [InlineData(RiziVariGame.GameMode.PlayAFriend, 2, false, "vs")]
    [InlineData(RiziVariGame.GameMode.HeadToHead, 2, true, "mini")]
    public void The_world_picker_shows_the_banner_of_the_game_being_set_up(RiziVariGame.GameMode mode, int players, bool tutorial, string expected)
    {
        WorldsFixture.Install();
        // The active tutorial is static and is set before the picker opens, because SelectWorld is
        // the call that chooses the banners.
        if (tutorial) TutorialFlowController.activeTutorial = TutorialId.StartNewGame;
        var picker = SceneObject.Instantiate(ContentDatabase.LoadTemplate("Screens/WorldSelectMenu")).GetComponent<WorldSelectMenu>()!;
        picker.SelectWorld(_ => { }, "ID_PLAY_CASUAL_VS", mode, CourseManager.GetAllUnlockedWorldsFilter(), players > 0 ? [Me, Bot] : null);
        // The order here fixes the order of the joined names, so two visible banners read "mini
        // vs" and not "vs mini".
        var banners = new (string Name, SceneObject? Banner)[]
        {
            ("h2h", picker.headToHeadBanner), ("pnp", picker.passAndPlayBanner), ("friend", picker.playAFriendBanner),
            ("mini", picker.headToHeadMiniBanner), ("vs", picker.playersVsBanner?.SceneObject),
        };
        Assert.Equal(expected, string.Join(" ", banners.Where(b => b.Banner!.ActiveSelf).Select(b => b.Name)));
        // The head-to-head banner names its mode, whoever opened the picker.
        Assert.Equal("ID_HEAD_TO_HEAD", picker.headToHeadBanner!.Transform.Children[0].SceneObject.GetComponent<LocalisedText>()!.stringID);
        // The second display on the versus banner belongs to the opponent, so it must carry the
        // bot's name.
        if (expected.Contains("vs"))
            Assert.Equal(RiziVariPlayerManager.GetRiziVariPlayer(Bot).DisplayName, picker.playersVsBanner!.playerDisplay2.displayName!.Text);
    }

    /// <summary>
    /// Taps go through the real UI path and not straight to a handler, so the picker needs a parent
    /// with a canvas and a raycaster.
    /// </summary>
    [Fact]
    public void Each_icon_of_the_picker_strip_picks_the_world_it_shows()
    {
        WorldsFixture.Install();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRaycaster>();
        var picker = SceneObject.Instantiate(ContentDatabase.LoadTemplate("Screens/WorldSelectMenu"), canvas.Transform).GetComponent<WorldSelectMenu>()!;
        picker.SelectWorld(_ => { }, "ID_PLAY_SINGLE_PLAYER", RiziVariGame.GameMode.HeadToHead, CourseManager.GetAllUnlockedWorldsFilter(), null);
        // Shown as the menus show it, once its first frame has hidden it as a menu not yet opened.
        Engine.Tick(1.0 / 60);
        picker.SceneObject.SetActive(true);
        var worlds = CourseManager.GetPresentWorlds();
        // Each tap moves the chosen world to the middle and shifts the strip, so the world at a
        // position is looked up anew every time. The outer icons come first, then the inner ones;
        // the middle one comes last and must keep its own world selected.
        foreach (var position in new[] { 0, 4, 1, 3, 2 })
        {
            // Worlds are recognised by their picture, so Single needs every world to have a
            // different icon.
            var shown = worlds.Single(w => w.icon == picker.worldSelectorPictures[position].Sprite);
            TapOn(picker.worldSelectorIcons[position].GetComponent<Button>()!);
            Assert.Equal(shown.worldId, picker.SelectedWorld!.worldId);
            Assert.Equal(shown.icon, picker.worldSelectorPictures[2].Sprite);
        }
    }

    /// <summary>A tap through the UI at the control's centre, on a 540x960 window, once it is laid out.</summary>
    private static void TapOn(Button button)
    {
        // Feeds one frame of pointer input and runs the engine for a sixtieth of a second, so each
        // call is one complete input step.
        void Frame(bool down, Vector2 at)
        {
            var frame = new InputFrame { ScreenWidth = 540, ScreenHeight = 960, PointerPosition = at };
            frame.ButtonsHeld[0] = down;
            Input.Feed(frame);
            Engine.Tick(1.0 / 60);
        }
        // This frame, with the pointer in the corner, lets the layout settle; the button's
        // rectangle is only read afterwards.
        Frame(false, Vector2.Zero);
        var centre = button.GetComponent<UiRect>()!.ScreenRect.Center;
        // Confirms that nothing covers the button at its centre, so a failed tap cannot be put
        // down to another control.
        Assert.Same(button, UiSystem.ClickTargetAt(centre));
        // A tap takes three frames: the pointer arrives, presses and lets go at the same point.
        Frame(false, centre);
        Frame(true, centre);
        Frame(false, centre);
    }

    [Fact]
    public void The_picker_the_challenge_and_the_list_row_show_the_world_by_its_picture_and_name()
    {
        WorldsFixture.Install();
        var pirates = CourseManager.GetWorldInfo("Pirates")!;
        var picker = SceneObject.Instantiate(ContentDatabase.LoadTemplate("Screens/WorldSelectMenu")).GetComponent<WorldSelectMenu>()!;
        // The loop below steps on until Pirates shows. SelectNext wraps round, so it ends only
        // because Pirates is among the worlds installed above.
        picker.SelectWorld(_ => { }, "ID_PLAY_SINGLE_PLAYER", RiziVariGame.GameMode.HeadToHead, CourseManager.GetAllUnlockedWorldsFilter(), null);
        while (picker.SelectedWorld!.worldId != WorldId.Pirates) picker.SelectNext();
        var challenge = SceneObject.Instantiate(ContentDatabase.LoadTemplate("Screens/ChallengeScreen")).GetComponent<ChallengeScreen>()!;
        var game = RecordFixture.NewGame(5, Me, Bot);
        game.world = "Pirates";
        challenge.Display(game, null, null, "", "");
        // The picker and the challenge screen use the same kind of world card, so one set of
        // checks serves both.
        foreach (var card in new[] { picker.worldCard!, challenge.worldCard! })
        {
            Assert.Equal(pirates.icon, card.icon!.Sprite);
            Assert.True(card.icon.SceneObject.ActiveInHierarchy);
            // The glyph must be empty when there is a picture, or both would be drawn.
            Assert.Equal("", card.iconGlyph!.Text);
            Assert.Equal(LocalisationManager.GetLocalisedString(pirates.worldDisplayName), card.worldName!.Text);
        }
        var row = SceneObject.Instantiate(ContentDatabase.LoadTemplate("Screens/GameListEntry")).GetComponent<GameListEntry>()!;
        row.Initialise(game);
        // The list row has no world card; it puts the picture straight into its match icon, which
        // must be fully opaque.
        Assert.Equal(pirates.icon, row.matchIcon!.Sprite);
        Assert.Equal(1, row.matchIcon.Color.a);
    }

    /// <summary>
    /// White has a channel sum of 3. The limit of 2.4 asks for an average below 0.8 per channel,
    /// which keeps the title's colour clear of white.
    /// </summary>
    [Fact]
    public void The_random_world_has_a_name_that_shows_on_its_title_and_a_picture()
    {
        WorldsFixture.Install();
        var mixed = CourseManager.GetWorldInfo("MixAndMatch")!;
        // The display name is a string id, so an id without an entry would fail this comparison.
        Assert.Equal("Mix and Match", LocalisationManager.GetLocalisedString(mixed.worldDisplayName));
        // The name is drawn in white on the title's colour: that colour must not be white too.
        Assert.True(mixed.uiColor1.r + mixed.uiColor1.g + mixed.uiColor1.b < 2.4f, "the title's colour is dark enough for white text");
        Assert.NotEqual("", mixed.icon);
    }
}
