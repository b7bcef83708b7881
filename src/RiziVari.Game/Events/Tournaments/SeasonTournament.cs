/*
 * Keeps a season ranking whose score is a running total: PostRanking sends a signed change to the
 * leaderboard, then patches the cached row and forces a refresh. The heading and name carry the
 * current month.
 */
using System.Globalization;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Events.Tournaments;

/// <summary>The season ranking: no game of its own; match results add and take its points.</summary>
public class SeasonTournament : Tournament
{
    public string GetSeasonSubName() => UtcNow.ToString("MMMM yyyy", CultureInfo.CurrentCulture);

    public override string GetHeadingString() =>
        LocalisationManager.GetLocalisedString("ID_EVENT_" + NameKey + "_HEADING", [GetSeasonSubName()]);

    public override string GetNameString() =>
        LocalisationManager.GetLocalisedString("ID_EVENT_" + NameKey + "_NAME", [GetSeasonSubName()]);

    /// <summary>Adds a match result to the season total, never taking it below zero (callers pass depth 0).</summary>
    public void PostRanking(int scoreChange, int depth)
    {
        var client = ChilliConnectManager.ChilliConnect;
        if (!ChilliConnectManager.IsLoggedIn() || client is null) return;
        var local = GetLocalPlayerScore();
        // Limits a loss to what the cached total can bear: with 30 points, a change of -50 is sent
        // as -30.
        if (scoreChange < 0 && local.Valid && local.score < -scoreChange) scoreChange = -local.score;
        if (scoreChange == 0) return;
        var me = LocalPlayer.GetPlayerId();
        client.Leaderboards.AddScore(new AddScoreRequest(LeaderboardKey, scoreChange, GetLocalPlayerLeaderboardData().ToJson()),
            (_, reply) =>
            {
                // A reply that arrives after the player changed must not touch the new player's
                // cache.
                if (me != LocalPlayer.GetPlayerId()) return;
                // The cached total may be missing or stale, so the backend can still answer below
                // zero. A reply of -20 posts +20, and the depth allows that correction once only.
                if (reply.Score < 0 && depth < 1)
                {
                    PostRanking(ClampScore(-reply.Score), depth + 1);
                    return;
                }
                UpdateCachedScoreLocally(new TournamentScore(ClampScore(reply.Score), reply.GlobalRank, me));
                UpdateScores(true);
            },
            (_, error) => ChilliConnectManager.LogError("Error sending season score.\n\n" + error.ErrorDescription));
    }
}
