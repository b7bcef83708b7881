/*
 * Feeds text commands to DrawRequests and checks which are answered, which are handed back and
 * which pace holds.
 */
using RiziVari.Runtime.Desktop;

namespace RiziVari.Runtime.Tests.Loop;

public class DrawRequestsTests : RuntimeTest
{
    [Fact]
    public void Pace_commands_are_answered_at_once_draws_are_handed_back_and_nonsense_is_answered_never()
    {
        var requests = new DrawRequests();
        foreach (var line in new[] { "1 fast", "2 draw", "3 draw", "zoom", "4 spin", "5 real", "6 fast" }) requests.Add(line);
        var draws = new List<string>();
        var answers = new StringWriter();

        requests.Take(draws, answers);

        Assert.Equal(["2", "3"], draws);
        // The number before a command is echoed in its answer. Draws 2 and 3 get no DONE from
        // Take, and neither do the line without a number or the unknown "spin".
        Assert.Equal(["DONE 1", "DONE 5", "DONE 6"], answers.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.True(requests.Fast, "the last pace asked for holds");

        // Nothing new: nothing answered, the pace kept.
        draws.Clear();
        var later = new StringWriter();
        requests.Take(draws, later);
        Assert.Empty(draws);
        Assert.Equal("", later.ToString());
        Assert.True(requests.Fast);
    }
}
