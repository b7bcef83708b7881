using RiziVari.Window.Tests.Runtime;
using Xunit.Abstractions;

namespace RiziVari.Window.Tests.Games;

/// <summary>
/// A friend challenge by link, played in two windows from outside: Ann picks "Challenge a friend" on the mode menu,
/// the link goes to the clipboard, and Bob's running game gets it as the desktop hands a link over; he plays first;
/// the match is played to the end: both cards show the result and the prize, both season boards the points, and
/// both folders hold the same finished record.
/// </summary>
public sealed class ChallengeLinkWindowTests(ITestOutputHelper output) : TwoWindowMatch(output)
{
    /// <summary>The course this seed draws for the joiner: Pirates_8, Pirates_5, Pirates_1, Pirates_7, SnakeTemple_1, each with recorded putts.</summary>
    private const int CourseSeed = 78;

    [GameWindowFact]
    public void A_challenge_by_link_from_the_mode_menu_is_joined_and_played_to_the_end() => Play(() =>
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

        // Bob's running game is handed the link: he accepts and plays first.
        bob.FirstLaunch();
        bob.Window.OpenLink(link);
        bob.Until(s => s.Shows("Join this friend's match?"), "the link's question");
        bob.Tap("OK");
        // Joining by her link befriends her as well.
        bob.Until(s => s.Shows("Ann is now your friend!") && s.Has("OK"), "Ann as Bob's friend");
        bob.Tap("OK");
        bob.Tap("Start match");
        bob.PlayHole(sink: true);
        bob.Continue();
        bob.AtMainMenu();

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
    });
}
