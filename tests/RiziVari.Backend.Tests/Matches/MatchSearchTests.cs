/*
 * Tests how JoinAvailableMatch picks a match by its properties. The first two tests create a
 * wanted match among others that must not be chosen, join with a query as a fresh player and
 * compare match ids. The last one feeds malformed queries and expects InvalidRequest.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Core;

namespace RiziVari.Backend.Tests.Matches;

public class MatchSearchTests : MatchTest
{
    // One host keeps hundreds of matches waiting here, far past a player's cap.
    protected override BackendOptions Options => base.Options with { MaxOwnMatches = 1000 };

    [StorageFact]
    public void AMatchingMatchIsFoundBehindHundredsOfOthers()
    {
        var host = NewPlayer();
        // The 250 matches that do not fit are created first, so a search that looked only at a
        // limited number of the oldest would miss the wanted one.
        for (var i = 0; i < 250; i++) _ = Create(host, world: "Desert");
        var wanted = Create(NewPlayer(), world: "Pirates");

        var joined = Service.JoinAvailableMatch(NewPlayer().Token, new(Type, [WorldQuery])).Value;

        Assert.Equal((true, wanted.MatchId), (joined.Success, joined.Match!.MatchId));
    }

    [StorageTheory]
    [InlineData("Pirates AND Ships")]
    [InlineData("say \"hi\"")]
    [InlineData("back\\slash")]
    [InlineData("")]
    public void AnyStoredPropertyValueCanBeQueried(string world)
    {
        var wanted = Create(NewPlayer(), world: world);
        // The decoy differs by one trailing character, so a prefix comparison would not be enough.
        _ = Create(NewPlayer(), world: world + "x");

        var query = $"{MatchQueryText("World", world)} AND Properties.Version = \"1.4\"";
        var joined = Service.JoinAvailableMatch(NewPlayer().Token, new(Type, [query])).Value;

        Assert.Equal((true, wanted.MatchId), (joined.Success, joined.Match!.MatchId));
    }

    /// <summary>
    /// Backslashes are doubled first. In the other order the backslash just added before a quote
    /// would be doubled too, and the quote would end the value early.
    /// </summary>
    private static string MatchQueryText(string name, string value) =>
        $"Properties.{name} = \"{value.Replace("\\", "\\\\").Replace("\"", "\\\"")}\"";

    /// <summary>
    /// In turn: nothing after AND, no space before AND, a closing quote missing, an escape other
    /// than a quote or backslash, and OR as the connective.
    /// </summary>
    [StorageTheory]
    [InlineData("Properties.World = \"a\" AND")]
    [InlineData("Properties.World = \"a\"AND Properties.V = \"b\"")]
    [InlineData("Properties.World = \"a\" AND Properties.V = \"b")]
    [InlineData("Properties.World = \"a\\x\"")]
    [InlineData("Properties.World = \"a\" OR Properties.V = \"b\"")]
    public void QueriesOutsideTheGrammarAreRefused(string query) =>
        Fails(Service.JoinAvailableMatch(NewPlayer().Token, new(Type, [query])), ErrorCodes.InvalidRequest);
}
