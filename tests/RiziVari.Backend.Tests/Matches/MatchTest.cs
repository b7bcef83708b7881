/*
 * Brings a two-player match to the stage a test needs: Create leaves it waiting, Started has it
 * joined and running, Played adds one turn from each side. Each step builds on the one before and
 * unwraps Value, so it is meant for calls that should succeed. Submit returns the whole result
 * instead, because tests also use it for turns that are refused.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;

namespace RiziVari.Backend.Tests.Matches;

public abstract class MatchTest : BackendTest
{
    protected const string Type = MatchTypeKeys.UnrankedVsMatch;
    /// <summary>
    /// Fits the properties that Create sets by default; changing either side alone breaks the
    /// search tests.
    /// </summary>
    protected const string WorldQuery = "Properties.World = \"Pirates\" AND Properties.Version = \"1.4\"";

    /// <summary>
    /// By default only the creator is listed, which leaves one of the two seats open for a join.
    /// </summary>
    protected Match Create(Player creator, string state = "s0", bool isPrivate = false, IReadOnlyList<string>? players = null,
        string world = "Pirates") =>
        Service.CreateMatch(creator.Token, new CreateMatchRequest
        {
            MatchTypeKey = Type,
            TurnType = TurnTypes.Sequential,
            PlayerLimit = 2,
            StateData = state,
            Private = isPrivate,
            AutoStart = false,
            TurnOrderType = TurnOrderTypes.Explicit,
            Properties = new Dictionary<string, string> { ["World"] = world, ["Version"] = "1.4" },
            Players = players ?? [creator.Id],
        }).Value.Match;

    /// <summary>A creates, B joins and starts with B to move first: the state the game reaches after matching.</summary>
    protected Match Started(Player a, Player b)
    {
        var created = Create(a);
        _ = Service.JoinMatch(b.Token, new(created.MatchId)).Value;
        return Service.StartMatch(b.Token, new(created.MatchId, [b.Id, a.Id], "s1")).Value.Match;
    }

    /// <summary>Started, and each player has taken a turn: B is to move again and a finish counts.</summary>
    protected Match Played(Player a, Player b)
    {
        var m = Started(a, b);
        // B must go first, since Started puts him first in the turn order.
        _ = Submit(b, m.MatchId, "b1").Value;
        return Submit(a, m.MatchId, "a1").Value.Match;
    }

    protected Match Get(Player p, string matchId) => Service.GetMatch(p.Token, new(matchId)).Value.Match;

    protected BackendResult<MatchResponse> Submit(Player p, string matchId, string state, bool completed = false,
        Dictionary<string, string>? outcome = null) =>
        Service.SubmitTurn(p.Token, new(matchId, state, completed, outcome));
}
