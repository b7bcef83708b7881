/*
 * Checks how online matches reach the player: the section of the game list each one falls into,
 * the words, colours and badges of its row, and the match-of-the-day buttons and their list. A
 * test builds an entry with Entry or ByKind, may add a saved game under the same id with Store,
 * and then passes the entry to a row or button or reads GameList.Plan. Entries and saved games
 * live in static collections of GamesManager, which the constructor empties before each test. Two
 * clocks are in play: the row and button hooks are fixed at Now, while saved games and turn
 * time-outs are dated from the real clock.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Screens;
using RiziVari.Game.Screens.Events;
using RiziVari.Game.Tests.Core;
using RiziVari.TestSupport;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;
using MatchPlayer = RiziVari.Backend.Contracts.Matches.MatchPlayer;
using MatchTimeout = RiziVari.Backend.Contracts.Matches.MatchTimeout;
using MinimalMatch = RiziVari.Backend.Contracts.Matches.MinimalMatch;

namespace RiziVari.Game.Tests.Games;

/// <summary>The game list's rows of online matches and the matches-of-the-day buttons.</summary>
public class OnlineMatchRowTests : GameTest
{
    private const string Me = "";
    private const string Friend = "friend-1";

    /// <summary>
    /// The instant both UtcNow hooks return, so a waiting time-out written relative to it gives the
    /// same result on every run. Time-outs of stored games and turns are set from DateTime.UtcNow
    /// instead; keep to the same clock when adding a case.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one of them. The
    /// GamesManager collections are static and would otherwise carry matches from one test into the
    /// next.
    /// </summary>
    public OnlineMatchRowTests()
    {
        GameBoot.Popups(globalTexts: true);
        GamesManager.savedGames = GamesManagerData.Empty;
        GamesManager.unseenMatchResults.Clear();
        GamesManager.minimalMatches.Clear();
        MinimalMatchListEntry.UtcNow = () => Now;
        MatchOfTheDayButton.UtcNow = () => Now;
        // The friend needs a display name because the expected texts spell it out, as in "Waiting
        // for Ann to play". The profile is read, changed and then handed back through
        // UpdatePublicProfile.
        var friend = RiziVariPlayerManager.GetRiziVariPlayer(Friend);
        var profile = friend.PublicProfile;
        profile.displayName = "Ann";
        friend.UpdatePublicProfile(profile);
    }

    public override void Dispose()
    {
        ContentDatabase.Clear();
        base.Dispose();
    }

    private static MinimalMatch Entry(string id, string state, bool canSubmit, string[] players, int? turn = null,
        DateTime? waitingExpires = null, DateTime? turnExpires = null) => new()
    {
        MatchId = id,
        State = state,
        TurnType = "SEQUENTIAL",
        TurnNumber = turn,
        CanSubmitTurn = canSubmit,
        Players = players.Select(p => new MatchPlayer(p, p)).ToList(),
        WaitingTimeout = waitingExpires is { } w ? new MatchTimeout(3600, w) : null,
        TurnTimeout = turnExpires is { } t ? new MatchTimeout(3600, t) : null,
    };

    /// <summary>A stored match game for the entry: "private", "motd" (a match of the day), "done" (I won it), "timedout".</summary>
    private static RiziVariMatchGame Store(MinimalMatch entry, string kind)
    {
        // The saved game seats Me first whatever order the entry's players have. It is tied to the
        // entry by taking the match id as its gameId.
        var game = RecordFixture.NewGame(1, Me, Friend);
        game.gameId = entry.MatchId;
        game.gameType = RiziVariGame.GameType.CasualVsGame;
        game.gameMode = kind == "motd" ? RiziVariGame.GameMode.MatchOfTheDay : RiziVariGame.GameMode.HeadToHead;
        // Both players finish, with 1 for me against 3 for the friend, which the row test expects
        // to read as "Won".
        if (kind == "done")
        {
            RecordFixture.Finish(game, Me, 1);
            RecordFixture.Finish(game, Friend, 3);
        }
        // A kind without a branch of its own, such as "plain", gives an unranked match that is not
        // private and has five hours left. State and turn number are copied from the entry, so set
        // them there before calling.
        var stored = new RiziVariMatchGame(game, entry.MatchId, kind == "motd" ? MatchTypes.MATCH_OF_THE_DAY : MatchTypes.UNRANKED_VS_MATCH,
            entry.State, entry.TurnNumber, kind == "private")
        {
            timeout = new SerializableDateTime(kind == "timedout" ? DateTime.UtcNow.AddHours(-1) : DateTime.UtcNow.AddHours(5)),
        };
        // The caller gets the same object that is in the saved list, so a test can still change it
        // afterwards, as the button test does with its time-out.
        GamesManager.savedGames.matchGames.Add(stored);
        return stored;
    }

    /// <summary>An online match by kind: "turn" (my turn), "chal" (a challenge for me), "sent" (my challenge), "wait" (their turn), "done", "open" (nobody joined).</summary>
    private static MinimalMatch ByKind(string id, string kind) => kind switch
    {
        "turn" => Entry(id, MatchStates.IN_PROGRESS, true, [Me, Friend]),
        "chal" => Entry(id, MatchStates.READY, false, [Friend, Me]),
        "chalturn" => Entry(id, MatchStates.READY, true, [Friend, Me]),
        "sent" => Entry(id, MatchStates.READY, false, [Me, Friend]),
        "wait" => TheirTurnFor(id, TimeSpan.FromHours(1)),
        "done" => Entry(id, MatchStates.COMPLETED, false, [Me, Friend]),
        _ => Entry(id, MatchStates.WAITING, false, [Me]),
    };

    /// <summary>Their turn, begun this long ago: the turn time-out of a head-to-head (4 days) runs from its start.</summary>
    private static MinimalMatch TheirTurnFor(string id, TimeSpan since) =>
        Entry(id, MatchStates.IN_PROGRESS, false, [Me, Friend], turnExpires: DateTime.UtcNow.AddDays(4) - since);

    /// <summary>
    /// With "turn" both sides have finished once and the game is listed under YourTurn; with "chal"
    /// nobody has played and it falls under Challenges. "pnp" is unplayed as well, yet its game
    /// type puts it under YourTurn.
    /// </summary>
    private static RiziVariGame Local(string name, string kind)
    {
        var game = RecordFixture.NewGame(2, Me, "automaton_bot");
        game.gameId = name;
        game.gameType = kind == "pnp" ? RiziVariGame.GameType.PassAndPlay : RiziVariGame.GameType.SinglePlayer;
        if (kind == "turn")
        {
            RecordFixture.Finish(game, Me, 2);
            RecordFixture.Finish(game, "automaton_bot", 2);
        }
        return game;
    }

    /// <summary>
    /// YourTurn comes up in three separate runs in the first case: matches and games to play (m1,
    /// a), then after the challenges the pass-and-play game (c), and last the finished match (m4).
    /// TheirTurn shows the reversal: m3, m5, m6 go in and m6, m5, m3 come out.
    /// </summary>
    public static TheoryData<string, string, string> Lists() => new()
    {
        // online matches (in the backend's order), local games, rows as section:name
        // Each section takes the online matches first (last to first), then the local games.
        { "m1=turn m2=chal m3=wait m4=done m5=sent m6=open", "a=turn b=chal c=pnp",
          "YourTurn:m1 YourTurn:a Challenges:m2 Challenges:b YourTurn:c YourTurn:m4 TheirTurn:m6 TheirTurn:m5 TheirTurn:m3" },
        // A match I may play that is also a challenge for me is listed once, under the challenges.
        { "m1=wait m2=chalturn m3=turn", "", "YourTurn:m3 Challenges:m2 TheirTurn:m1" },
    };

    /// <summary>
    /// Each word splits at "=" into an id and a kind. An empty local list yields no words, so no
    /// local games are added.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lists))]
    public void Online_matches_join_each_section_ahead_of_the_local_games(string matches, string local, string expected)
    {
        foreach (var spec in matches.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = spec.Split('=');
            GamesManager.minimalMatches.Add(ByKind(kv[0], kv[1]));
        }
        foreach (var spec in local.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = spec.Split('=');
            GamesManager.savedGames.localGames.Add(Local(kv[0], kv[1]));
        }
        // Joining the rows into one string checks section, order and number together, so a match
        // listed twice fails too.
        Assert.Equal(expected, string.Join(" ", GameList.Plan().Select(r => r.Section + ":" + r.Name)));
    }

    /// <summary>
    /// Five different colours, so a row painted for the wrong state cannot pass by chance. Row
    /// assigns them and the tests look up the expected one by the same key.
    /// </summary>
    private static readonly Dictionary<string, Color> Palette = new()
    {
        ["turn"] = new Color(1, 0, 0, 1),
        ["complete"] = new Color(0, 1, 0, 1),
        ["waiting"] = new Color(0, 0, 1, 1),
        ["challenge"] = new Color(1, 1, 0, 1),
        ["motd"] = new Color(0, 1, 1, 1),
    };

    /// <summary>
    /// Gives each widget a scene object of its own below the row, so hiding the nudge or the prize
    /// leaves the row itself active.
    /// </summary>
    private static T Part<T>(SceneObject row, string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(row.Transform);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Wires by hand the fields the row fills in, which must be done before Initialise. The prize
    /// and result badges are the very objects that hold their labels, so badge and text are hidden
    /// together.
    /// </summary>
    private static MinimalMatchListEntry Row()
    {
        var row = new SceneObject("Row");
        var e = row.AddComponent<MinimalMatchListEntry>();
        e.yourTurnColour = Palette["turn"];
        e.matchCompleteColour = Palette["complete"];
        e.matchWaitingColour = Palette["waiting"];
        e.newChallengeColour = Palette["challenge"];
        e.newMatchOfTheDayChallengeColour = Palette["motd"];
        e.background = row.AddComponent<Image>();
        e.matchInfo = Part<Label>(row, "info");
        e.matchType = Part<Label>(row, "type");
        e.matchTime = Part<Label>(row, "time");
        e.prizeText = Part<Label>(row, "prizeText");
        e.prize = e.prizeText.SceneObject;
        e.resultText = Part<Label>(row, "result");
        e.result = e.resultText.SceneObject;
        e.nudgeButton = Part<Button>(row, "nudge");
        e.playerDisplay.displayName = Part<Label>(row, "name");
        return e;
    }

    /// <summary>
    /// An empty second column means no game is stored. The status line is matched as a part of the
    /// text, except that an empty one must be exactly empty.
    /// </summary>
    public static TheoryData<string, string, string, string, bool, string> States() => new()
    {
        // entry, stored game, status line, background, nudge shown, result badge
        { "open", "", "Looking for an opponent", "waiting", false, "" },
        { "open", "private", "Waiting for your friend to join", "waiting", false, "" },
        { "chal", "", "Challenges you!", "challenge", false, "" },
        { "chal", "motd", "Challenges you!", "motd", false, "" },
        { "sent", "", "Challenge sent", "waiting", false, "" },
        { "turn", "", "Your turn!", "turn", false, "" },
        { "wait", "", "Waiting for Ann to play", "waiting", false, "" },
        // Four hours after their turn began the nudge is offered.
        { "late", "", "Waiting for Ann to play", "waiting", true, "" },
        { "stale", "", "Waiting for Ann to play", "waiting", true, "" },
        // A stored game never shows the nudge; a finished one shows its score, result and reward.
        { "stale", "plain", "Waiting for Ann to play", "waiting", false, "" },
        { "done", "", "Match over", "complete", false, "" },
        { "done", "done", " vs ", "complete", false, "Won" },
        { "timeout", "", "", "waiting", false, "" },
    };

    /// <summary>
    /// The nudge turns on how long their turn has run, worked back from its expiry. "wait" expires
    /// in 3 days 23 hours, so it began 1 hour ago and gets none; "late" expires in 3 days 19.5
    /// hours, so it began 4.5 hours ago and gets one. "stale" expired 60 days ago and is still
    /// offered it.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void A_match_row_reads_its_state_in_words_and_colour(string kind, string stored, string info, string colour, bool nudge, string result)
    {
        var entry = kind switch
        {
            "stale" => Entry("m", MatchStates.IN_PROGRESS, false, [Me, Friend], turnExpires: DateTime.UtcNow.AddDays(-60)),
            "timeout" => Entry("m", MatchStates.TIMEOUT, false, [Me, Friend]),
            "late" => TheirTurnFor("m", TimeSpan.FromHours(4.5)),
            _ => ByKind("m", kind),
        };
        // The saved game has to be in place before Initialise, since it changes what the row
        // shows: "stale" loses its nudge and "done" gains a score and result.
        if (stored.Length > 0) Store(entry, stored);
        var row = Row();
        row.Initialise(entry);
        Assert.Contains(info, row.matchInfo!.Text);
        // Every string contains the empty one, so the check above proves nothing for the "timeout"
        // case; this one does.
        if (info.Length == 0) Assert.Equal("", row.matchInfo.Text);
        Assert.Equal(Palette[colour], row.background!.Color);
        Assert.Equal(nudge, row.nudgeButton!.SceneObject.ActiveSelf);
        Assert.Equal(result.Length > 0, row.result!.ActiveSelf);
        if (result.Length > 0)
        {
            Assert.Contains(result, row.resultText!.Text, StringComparison.OrdinalIgnoreCase);
            Assert.Contains("10", row.prizeText!.Text); // the head-to-head win's reward
        }
        // The prize badge gives way to the nudge button.
        Assert.Equal(!nudge && row.prizeText!.Text.Length > 0, row.prize!.ActiveSelf);
    }

    /// <summary>
    /// The text is compared whole because the usual "Waiting for Ann to play" also contains
    /// "Waiting for Ann". The entry from Entry carries no match type, so the mode and its title
    /// rest on the stored game.
    /// </summary>
    [Fact]
    public void A_match_of_the_day_at_turn_two_waits_for_the_opponent_s_first_hole()
    {
        var entry = Entry("m", MatchStates.IN_PROGRESS, false, [Me, Friend], turn: 2);
        Store(entry, "motd");
        var row = Row();
        row.Initialise(entry);
        Assert.Equal(RiziVariGame.GameMode.MatchOfTheDay, row.GetGameMode());
        Assert.Equal("Waiting for Ann", row.matchInfo!.Text);
        Assert.Equal(LocalisationManager.GetLocalisedString("ID_GAME_MODE_MATCH_OF_THE_DAY"), row.matchType!.Text);
    }

    /// <summary>
    /// Goes through GamesManager.UpdateMatchQuitely instead of Entry and Store, so the entry and
    /// saved data are those the game itself makes from a backend match.
    /// </summary>
    [Fact]
    public void A_match_of_the_day_nobody_played_is_a_challenge_with_its_prize_to_win()
    {
        // As the sync stores it: the backend's match of the day carries no state yet.
        GamesManager.UpdateMatchQuitely(new Backend.Contracts.Matches.Match
        {
            MatchId = "m", MatchTypeKey = MatchTypes.MATCH_OF_THE_DAY, State = MatchStates.READY, TurnType = "SEQUENTIAL",
            TurnNumber = 0, Players = [new MatchPlayer(Me, ""), new MatchPlayer(Friend, "Ann")], DateCreated = DateTime.UtcNow,
            WaitingTimeout = new MatchTimeout(86400, DateTime.UtcNow.AddDays(1)),
        });
        var entry = Assert.Single(GamesManager.minimalMatches);
        var row = Row();
        row.Initialise(entry);

        Assert.Equal("Challenges you!", row.matchInfo!.Text);
        Assert.Equal(Palette["motd"], row.background!.Color);
        Assert.Equal(MinimalMatchListEntry.TimeDisplayType.YourTurnTimeLeft, row.TimeDisplay);
        Assert.False(row.result!.ActiveSelf);
        Assert.Equal(PrizeDisplayHelper.GetPrizeStringShort(PrizeDisplayHelper.Prizes.MatchOfTheDayWin), row.prizeText!.Text);
        Assert.True(row.prize!.ActiveSelf);
        // Exactly one row is expected, so the match must not turn up a second time through its
        // saved game.
        Assert.Equal([new GameList.Row(null, GameList.Section.Challenges, false, entry)], GameList.Plan());
    }

    /// <summary>
    /// The state is still WAITING; the match counts as timed out because its expiry lies one minute
    /// before the fixed Now.
    /// </summary>
    [Fact]
    public void Tapping_a_match_nobody_joined_in_time_says_so_and_opens_nothing()
    {
        var entry = Entry("m", MatchStates.WAITING, false, [Me], waitingExpires: Now.AddMinutes(-1));
        GamesManager.minimalMatches.Add(entry);
        var row = Row();
        row.Initialise(entry);
        row.OnClick();
        var popup = Assert.Single(SceneObject.FindAll<UniversalPopup>());
        Assert.Equal(LocalisationManager.GetLocalisedString("ID_MATCH_TIMED_OUT_ERROR"), popup.message!.Text);
        Assert.Null(CommonController.CurrentController);
    }

    /// <summary>
    /// The labels are attached before Display, which writes the opponent's name and the time left
    /// into them.
    /// </summary>
    private static MatchOfTheDayButton Button(MinimalMatch entry)
    {
        var o = new SceneObject("Motd");
        var b = o.AddComponent<MatchOfTheDayButton>();
        b.timer = Part<Label>(o, "timer");
        b.opponent.displayName = Part<Label>(o, "name");
        b.Display(entry);
        return b;
    }

    [Fact]
    public void A_match_of_the_day_button_counts_down_in_two_parts_and_goes_when_its_match_times_out()
    {
        var entry = Entry("m", MatchStates.READY, false, [Friend, Me], waitingExpires: Now.AddMinutes(80));
        GamesManager.minimalMatches.Add(entry);
        var button = Button(entry);
        Assert.Equal("Ann", button.opponent.displayName!.Text);
        Assert.Equal(MatchOfTheDayButton.TimeLeft(TimeSpan.FromMinutes(80)), button.timer!.Text);
        // 80 minutes are 1 hour 20, so the text must hold a 1 and a 20 with something other than
        // digits between them. The pattern leaves the unit words open.
        Assert.Matches(@"1\D+20", button.timer.Text);
        Assert.True(button.timer.SceneObject.ActiveSelf);

        // Its stored game times out: the button removes itself on the next frame.
        var stored = Store(entry, "motd");
        // This date is in the past by the real clock, unlike the entry's own waiting time-out,
        // which still has 80 minutes to run by the fixed one. The stored game's time-out alone is
        // therefore enough to remove the button.
        stored.timeout = new SerializableDateTime(DateTime.UtcNow.AddMinutes(-1));
        Engine.Tick(1.0 / 60);
        Engine.Tick(1.0 / 60);
        Assert.False(button.SceneObject.IsAlive);
    }

    /// <summary>
    /// Two of the four entries must drop out: "h2h" has no match of the day stored for it, and
    /// "motd-played" is in progress with my turn done. Newest means last in minimalMatches, so the
    /// order in AddRange decides the expected result.
    /// </summary>
    [Fact]
    public void The_matches_of_the_day_list_holds_only_the_ones_waiting_for_me_newest_first()
    {
        var waiting = Entry("motd-old", MatchStates.READY, false, [Friend, Me]);
        var newer = Entry("motd-new", MatchStates.READY, false, [Friend, Me]);
        var plain = Entry("h2h", MatchStates.READY, false, [Friend, Me]);
        var mine = Entry("motd-played", MatchStates.IN_PROGRESS, false, [Me, Friend]);
        GamesManager.minimalMatches.AddRange([waiting, newer, plain, mine]);
        Store(waiting, "motd");
        Store(newer, "motd");
        RecordFixture.Finish(Store(mine, "motd").game, Me, 2);

        var host = new SceneObject("List");
        // The host stays inactive while the list gets its parent and template, so the list does
        // not start up without them. Activating it below fills the list, and the buttons are read
        // straight after without a tick.
        host.SetActive(false);
        var list = host.AddComponent<MatchesOfTheDayList>();
        var parent = new SceneObject("Row");
        parent.Transform.SetParent(host.Transform);
        list.matchOfTheDayParent = parent.Transform;
        var template = new SceneObject("Template");
        template.AddComponent<MatchOfTheDayButton>();
        // The template is inactive and stands outside the row's parent, so it is not counted among
        // the buttons read from the parent's children.
        template.SetActive(false);
        list.matchOfTheDayTemplate = template;
        host.SetActive(true);

        var shown = parent.Transform.Children.Select(c => c.SceneObject.GetComponent<MatchOfTheDayButton>()!.matchId);
        Assert.Equal(["motd-new", "motd-old"], shown);
    }
}
