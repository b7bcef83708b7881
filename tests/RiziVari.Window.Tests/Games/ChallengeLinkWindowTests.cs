using RiziVari.Window.Tests.Runtime;
using Xunit.Abstractions;

namespace RiziVari.Window.Tests.Games;

/// <summary>
/// A friend challenge by link, played in two windows from outside: Ann picks "Challenge a friend" on the mode menu,
/// the link goes to the clipboard, and Bob's running game gets it as the desktop hands a link over; he plays first,
/// then nudges her, and she hears of it. The match is played to the end: both cards show the result and the prize,
/// both season boards the points, and both folders hold the same finished record. The host's clock runs five hours
/// behind the games', so Bob's turn is old enough to nudge about at once.
/// </summary>
public sealed class ChallengeLinkWindowTests(ITestOutputHelper output) : TwoWindowMatch(output, TimeSpan.FromHours(-5))
{
    /// <summary>The course this seed draws for the joiner: Pirates_8, Pirates_5, Pirates_1, Pirates_7, SnakeTemple_1, each with recorded putts.</summary>
    private const int CourseSeed = 78;

    private const string NudgeMessage = "Your opponent is waiting for your turn.";

    [GameWindowFact]
    public void A_challenge_by_link_from_the_mode_menu_is_joined_nudged_and_played_to_the_end() => Play(() =>
    {
        var ann = NewPlayer("Ann", 0, CourseSeed);
        var bob = NewPlayer("Bob", 600, CourseSeed);

        // Ann switches notifications on, then challenges a friend from the mode menu: the link is on her clipboard.
        ann.FirstLaunch();
        ann.EnableNotifications();
        ann.Tap("Play", "PlayButton");
        ann.Until(s => s.Screen == "GameModeMenu" && s.Has("Challenge a friend") && s.Has("Play online"), "the mode menu's head-to-head entries");
        ann.Window.Screenshot(Picture("mode-menu"));
        ann.Tap("Challenge a friend");
        ann.Tap("Challenge", "PlayButton");
        ann.Until(s => s.Shows("Challenge sent") && s.Has("OK"), "the challenge sent");
        var shared = ann.Window.Clipboard();
        var link = shared.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries).Last();
        Assert.Contains("joinmatch=", link, StringComparison.Ordinal);
        ann.Tap("OK");
        ann.AtMainMenu();

        // Bob's running game is handed the link: he accepts, plays first, and nudges her.
        bob.FirstLaunch();
        bob.Window.OpenLink(link);
        bob.Until(s => s.Shows("Join this friend's match?"), "the link's question");
        bob.Tap("OK");
        bob.Tap("Start match");
        bob.PlayHole(sink: true);
        bob.Continue();
        bob.AtMainMenu();
        bob.Nudge();
        var heard = ann.Until(s => s.Shows(NudgeMessage) || s.Has(NudgeMessage), "the nudge on Ann's screen");
        ann.Window.Screenshot(Picture("ann-nudged"));

        // Turns of two holes each to the end; replays watched once, skipped after.
        ann.PlayTurn(sink: true, skipReplay: false, "Bob");
        bob.PlayTurn(sink: true, skipReplay: true, "Ann");
        ann.PlayTurn(sink: true, skipReplay: true, "Bob");
        bob.PlayTurn(sink: true, skipReplay: true, "Ann");
        var annsCard = ann.PlayTurn(sink: true, skipReplay: true, "Bob");
        Assert.True(annsCard.Texts.Any(IsOutcome) && annsCard.Texts.Any(IsReward), "Ann's last card shows no result: " + string.Join(" | ", annsCard.Texts));
        var bobsCard = bob.OpenFinishedMatch("Ann");
        var annsBoard = ann.SeasonBoard();
        var bobsBoard = bob.SeasonBoard();

        var record = FinishedRecordOfBoth();
        // The joiner played first: the link's challenge had no turns.
        Assert.Equal(record.playerIds[1], record.turns[0].PlayerId);
        AssertResultShown(record, (ann, annsCard, annsBoard), (bob, bobsCard, bobsBoard));
        Assert.NotNull(heard);
    });
}
