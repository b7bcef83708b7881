/*
 * Sends the local player's score for the current period and follows it until the period's final
 * result has been shown. A score that can't be sent goes into a retry record, which is posted
 * again after a rival refresh has filled the cache. Each score update also renews the record of
 * the last accepted score; once the seed has moved on, that record is used to ask for the final
 * rank and show the popup. The seed identifies the period throughout, and player ids are compared
 * in the callbacks because the player may change while a request runs.
 */
using System.Globalization;
using RiziVari.Backend.Contracts.Leaderboards;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Events.Tournaments;

// Posting the local player's scores, the retry record of a post that did not reach the backend, and
// the final result of the previous period.
public partial class Tournament
{
    /// <summary>The backend's answer when the player has no score in the asked period.</summary>
    public const int NoScoreForPeriodError = 3004;

    public SuccessfulScorePostSaveData successfulScorePostData = new();
    public RetryPostScoreRequestData retryPostScoreRequestData = new();

    /// <summary>
    /// Holds back RepostFailedScoreRequest while a post is on its way; both callbacks lower it.
    /// </summary>
    private bool postInFlight;

    public SuccessfulScorePostSaveData SuccessfulScorePostData => successfulScorePostData.Copy();

    public ChilliLeaderboardData GetLocalPlayerLeaderboardData() => GetPlayerLeaderboardData(LocalPlayer.GetPlayerId());

    public ChilliLeaderboardData GetPlayerLeaderboardData(string playerId) =>
        new(RiziVariPlayerManager.GetRiziVariPlayer(playerId).PublicProfile);

    /// <summary>Posts a game's score with the seed the game was drawn with.</summary>
    public void PostTournamentScore(int score, int seed)
    {
        if (seed != TournamentSeed)
        {
            // The period ended during the game: its course no longer counts.
            UniversalPopupHelper.ShowErrorPopup("ID_EVENT_POST_SCORE_RESET_ERROR");
            return;
        }
        var cached = GetLocalPlayerScore();
        // A score equal to the cached one still goes through; only a lower one, or one below 1, is
        // dropped.
        if (score < 1 || (cached.Valid && score < cached.score)) return;
        // The retry record is cleared below, so its better score must travel with this post: kept
        // 900 and new 700 sends 900.
        if (retryPostScoreRequestData.IsValid && retryPostScoreRequestData.seed == seed)
            score = Math.Max(score, retryPostScoreRequestData.score);
        var client = ChilliConnectManager.ChilliConnect;
        if (!ChilliConnectManager.IsLoggedIn() || client is null)
        {
            // Kept for the next session of this period rather than lost.
            KeepForRetry(seed, score);
            return;
        }
        // Cleared and saved before sending, so that a restart during the request does not post the
        // score again. The error callback puts it back.
        retryPostScoreRequestData.Clear();
        SaveToDisk();
        postInFlight = true;
        var me = LocalPlayer.GetPlayerId();
        client.Leaderboards.AddScore(new AddScoreRequest(LeaderboardKey, score, GetLocalPlayerLeaderboardData().ToJson()),
            (_, reply) =>
            {
                postInFlight = false;
                if (me != LocalPlayer.GetPlayerId()) return;
                // This only replaces a row that is already cached; a first score gets its row from
                // the forced refresh that follows.
                UpdateCachedScoreLocally(new TournamentScore(ClampScore(reply.Score), reply.GlobalRank, me));
                UpdateScores(true);
            },
            (_, error) =>
            {
                postInFlight = false;
                ChilliConnectManager.LogError("Error sending event score.\n\n" + error.ErrorDescription);
                // Passes the id taken at sending, so the record names the player who earned the
                // score and not whoever is logged in now.
                KeepForRetry(seed, score, me);
            });
    }

    private void KeepForRetry(int seed, int score, string? playerId = null)
    {
        playerId ??= LocalPlayer.GetPlayerId();
        if (string.IsNullOrEmpty(playerId)) return;
        // One record is kept per event, with the best score of its seed; a record of another seed
        // is replaced.
        if (retryPostScoreRequestData.IsValid && retryPostScoreRequestData.seed == seed)
            score = Math.Max(score, retryPostScoreRequestData.score);
        retryPostScoreRequestData = new RetryPostScoreRequestData { playerId = playerId, seed = seed, score = score };
        // Written at once, so a score is neither lost nor sent twice when the game closes now.
        SaveToDisk();
    }

    /// <summary>Sends a kept score of the current period once the cache shows it still counts.</summary>
    public void RepostFailedScoreRequest()
    {
        var record = retryPostScoreRequestData;
        if (postInFlight || !record.IsValid || record.playerId != LocalPlayer.GetPlayerId()) return;
        // The period has ended, so the score can no longer count and is dropped without a message.
        if (record.seed != TournamentSeed)
        {
            retryPostScoreRequestData.Clear();
            SaveToDisk();
            return;
        }
        var cached = GetLocalPlayerScore();
        if (cached.Valid && record.score <= cached.score)
        {
            // The backend already holds as much.
            retryPostScoreRequestData.Clear();
            SaveToDisk();
            return;
        }
        // Clearing a record only blanks its player id, and the score and seed are passed by value,
        // so the post may clear this same record.
        PostTournamentScore(record.score, record.seed);
    }

    /// <summary>
    /// Runs on every score update and copies the cached row of the local player into the record;
    /// without such a row the old record stays.
    /// </summary>
    private void UpdateSuccessfulScorePost()
    {
        var local = GetLocalPlayerScore();
        if (!local.Valid) return;
        // The old period's result must be asked for before the lines below overwrite its seed and
        // time stamp, which the request reads at once.
        if (successfulScorePostData.IsValid && successfulScorePostData.seed != successfulScorePostData.resultsShownSeed)
            ShowResultsForLastTournament();
        successfulScorePostData.score = local.score;
        successfulScorePostData.seed = TournamentSeed;
        // A moment inside the period, sent later to tell the backend which period's score is
        // wanted.
        successfulScorePostData.timeStamp = new SerializableDateTime(UtcNow);
        successfulScorePostData.playerId = LocalPlayer.GetPlayerId();
    }

    /// <summary>Shows, once, the final result of the last period the player scored in.</summary>
    public void ShowResultsForLastTournament()
    {
        var record = successfulScorePostData;
        var client = ChilliConnectManager.ChilliConnect;
        if (!LocalPlayer.IsLoggedIn() || client is null || !record.IsValid || record.HasShownResults || record.seed == TournamentSeed) return;
        // Marked and saved before the request, so neither a second call while it runs nor a
        // restart shows the result again.
        record.MarkAsShown();
        SaveToDisk();
        var me = LocalPlayer.GetPlayerId();
        client.Leaderboards.GetPlayerScore(new GetPlayerScoreRequest(LeaderboardKey, record.timeStamp.AsDateTime().ToUniversalTime()),
            (_, reply) =>
            {
                if (me != LocalPlayer.GetPlayerId()) return;
                ShowResultsPopup(reply.Score.GlobalRank, ClampScore(reply.Score.Score));
            },
            (_, error) =>
            {
                // Having no score in that period is an expected answer, so nothing is logged or
                // shown.
                if (error.ErrorCode == NoScoreForPeriodError) return;
                ChilliConnectManager.LogError(error.ErrorDescription);
            });
    }

    private void ShowResultsPopup(int rank, int score)
    {
        var popup = UniversalPopupHelper.UniversalPopup?.Instantiate();
        if (popup is null) return;
        var scoreText = LocalisationManager.GetPluralString(score, definition?.scorePluralId, true, "#,##0", "");
        // The prize is worked out here from the final rank and the event's current tiers.
        var prizeText = LocalisationManager.GetPluralString(GetPrize(rank), definition?.prizePluralId, true, "#,##0", "");
        var message = LocalisationManager.GetLocalisedString("ID_EVENT_POPUP_RESULT", [LocalisationManager.GetPlaceString(rank), scoreText])
            + "\n\n" + LocalisationManager.GetLocalisedString("ID_EVENT_POPUP_WINNINGS", [prizeText]);
        popup.SetHeading(LocalisationManager.GetLocalisedString("ID_EVENT_POPUP_RESULT_HEADING", [GetNameString()]))
            .SetMessage(message)
            .SetButtonOption("ID_OK", null, UniversalPopupHelper.UniversalPopupButtonGreen)
            .Show();
    }

    public static void ShowAvailableResults()
    {
        // Loops over a copy, so a change to the event list during the calls cannot break the
        // enumeration.
        foreach (var t in tournaments.ToList())
            if (t.Exists()) t.ShowResultsForLastTournament();
    }

    internal static string FormatNumber(int value) => value.ToString("#,##0", CultureInfo.CurrentCulture);
}
