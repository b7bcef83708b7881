/*
 * Fills a player's quota to its last place, shows that the next request gets a specific error
 * code, then frees a place and shows that the same kind of request succeeds. Matches come from the
 * inherited Create and Started helpers or from Challenge, which hands back the raw result so that
 * a refusal can be inspected. After several refusals a test also reads the stored data again,
 * since a refused request must leave nothing behind.
 */
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Contracts.Matches;
using RiziVari.Backend.Contracts.Scripts;
using RiziVari.Backend.Core;

namespace RiziVari.Backend.Tests.Matches;

/// <summary>What one player may keep running: his own matches, his unanswered challenges, how long they wait and how large a match's state grows.</summary>
public class MatchLimitTests : MatchTest
{
    private const int StateChars = 1000;

    /// <summary>
    /// Lowers the bound so that a string of 1000 characters sits exactly on it.
    /// </summary>
    protected override BackendOptions Options => base.Options with { MaxMatchStateChars = StateChars };

    /// <summary>
    /// A private match names only its creator, while a public one names both players and so waits
    /// for that opponent's answer.
    /// </summary>
    private BackendResult<MatchResponse> Challenge(Player a, Player b, int? waitingSeconds = null, bool isPrivate = false) =>
        Service.CreateMatch(a.Token, new CreateMatchRequest
        {
            MatchTypeKey = Type, Players = isPrivate ? [a.Id] : [a.Id, b.Id], WaitingTimeout = waitingSeconds, Private = isPrivate,
        });

    [StorageFact]
    public void APlayerRunsAtMostTwentyMatchesHoweverHeGetsIntoThem()
    {
        var me = NewPlayer();
        // Alternating the flag gives ten private and ten public matches, so the cap holds only if
        // both kinds are counted together.
        var mine = Enumerable.Range(0, 20).Select(i => Create(me, isPrivate: i % 2 == 0)).ToList();
        var someone = NewPlayer();
        var open = Create(someone);

        Fails(Service.CreateMatch(me.Token, new CreateMatchRequest { MatchTypeKey = Type, Private = true }), ErrorCodes.TooManyOwnMatches);
        Fails(Service.JoinMatch(me.Token, new(open.MatchId)), ErrorCodes.TooManyOwnMatches);
        Fails(Service.JoinAvailableMatch(me.Token, new(Type)), ErrorCodes.TooManyOwnMatches);
        // The two refused joins must not have taken a seat, so the creator is still alone in it.
        Assert.Single(Get(someone, open.MatchId).Players);

        // A finished match makes room again.
        _ = Service.RunScript(me.Token, new(ScriptKeys.AbandonMatch, new Dictionary<string, string> { [ScriptKeys.MatchId] = mine[0].MatchId })).Value;
        // Nineteen running matches remain after the abandoned one, so this join becomes the
        // twentieth.
        Assert.True(Service.JoinMatch(me.Token, new(open.MatchId)).IsSuccess);
    }

    [StorageFact]
    public void AChallengerHasAtMostFifteenChallengesWaitingForAnAnswer()
    {
        var me = NewPlayer();
        var opponents = Enumerable.Range(0, 16).Select(_ => NewPlayer()).ToList();
        // ToList matters here: without it the challenges would not be sent before the next
        // assertion.
        var sent = opponents.Take(15).Select(o => Challenge(me, o).Value.Match).ToList();

        // Index 15 is a sixteenth opponent who has not been challenged yet.
        Fails(Challenge(me, opponents[15]), ErrorCodes.TooManyOpenChallenges);

        // An accepted challenge is a match like any other and stops counting as waiting for an answer.
        _ = Service.StartMatch(opponents[0].Token, new(sent[0].MatchId, [opponents[0].Id, me.Id], "s")).Value;
        // Fourteen challenges still wait, so this one is the fifteenth.
        Assert.True(Challenge(me, opponents[15]).IsSuccess);
    }

    /// <summary>
    /// The bound is inclusive: 604800 seconds pass and 604801 do not. A private match is held to it
    /// as well, and null leaves the choice of waiting time to the backend.
    /// </summary>
    [StorageTheory]
    [InlineData(7 * 24 * 3600, false, true)]
    [InlineData(7 * 24 * 3600 + 1, false, false)]
    [InlineData(365 * 24 * 3600, false, false)]
    [InlineData(365 * 24 * 3600, true, false)]
    [InlineData(null, false, true)]
    public void AChallengeWaitsAtMostAWeek(int? waitingSeconds, bool isPrivate, bool accepted)
    {
        var me = NewPlayer();
        var result = Challenge(me, NewPlayer(), waitingSeconds, isPrivate);

        Assert.Equal(accepted, result.IsSuccess);
        if (!accepted) Assert.Single(FieldMessages(Fails(result, ErrorCodes.InvalidRequest), "WaitingTimeout"));
        Assert.Equal(accepted ? 1 : 0, Service.GetPlayerMatches(me.Token).Value.Matches.Count);
    }

    /// <summary>
    /// Thirty days would be refused for a challenge but pass here, because the request names no
    /// players and is not private.
    /// </summary>
    [StorageFact]
    public void AnOpenMatchForAnyOpponentKeepsTheWideBound() =>
        Assert.True(Service.CreateMatch(NewPlayer().Token,
            new CreateMatchRequest { MatchTypeKey = Type, WaitingTimeout = 30 * 24 * 3600 }).IsSuccess);

    [StorageFact]
    public void AMatchStateLargerThanTheSettingIsRefusedAndTheStoredOneKept()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        var fits = new string('s', StateChars);
        Assert.Equal(ErrorCodes.InvalidRequest, Service.CreateMatch(a.Token, new CreateMatchRequest { MatchTypeKey = Type, StateData = fits + "x" }).Error?.ErrorCode);
        var m = Started(a, b);

        Assert.True(Submit(b, m.MatchId, fits).IsSuccess);
        // B has just moved, so it is A's turn and only the 1001st character can cause the refusal.
        Assert.Single(FieldMessages(Fails(Submit(a, m.MatchId, fits + "x"), ErrorCodes.InvalidRequest), "StateData"));
        Assert.Equal(fits, Get(a, m.MatchId).StateData);
    }
}
