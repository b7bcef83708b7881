/*
 * Creates single-player games, makes one of them current and settles it when it ends. CreateGame
 * only builds a game; ResumeGame stores it, puts it in the static currentGame and starts the flow,
 * which reads that field instead of taking a parameter. StartGame leads there directly for a named
 * world, or through the world choice. After the local player's visit, FinishTurn either saves the
 * game and notifies the bot or calls CompleteGame, which posts points and moves the game into the
 * history.
 */
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Analytics;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Screens;
using AddScoreRequest = RiziVari.Backend.Contracts.Leaderboards.AddScoreRequest;

namespace RiziVari.Game.Games;

/// <summary>
/// Single-player games: five holes against a bot, kept on the device. Creates games, enters them through
/// the challenge screen or the scorecard, runs each hole on the hub and saves at every safe keyframe, so
/// a hole left by quitting resumes where it stood. The flow routines are in SinglePlayerGameController.Flow.cs.
/// </summary>
public sealed partial class SinglePlayerGameController : LocalGameController<SinglePlayerGameController>
{
    public const int HoleCount = 5;
    /// <summary>
    /// Replaces HoleCount as the course length in CreateGame while the debug test-level mode is on.
    /// </summary>
    public const int TestLevelHoleCount = 2;
    public const string GameHudName = "GameHUD";

    /// <summary>
    /// Shared by the entry points and the flow routines. Leaving a game does not clear it, so it
    /// may refer to a game that has already been removed.
    /// </summary>
    private static RiziVariGame? currentGame;

    public ChallengeScreen? challengeScreen;
    public SeasonTournament? seasonTournament;

    /// <summary>
    /// Looks the screen up again when the cached one no longer exists. The result can be null,
    /// which is why callers use a conditional call.
    /// </summary>
    private ChallengeScreen? Challenge => challengeScreen.Exists() ? challengeScreen : challengeScreen = FindScreen<ChallengeScreen>();

    /// <summary>
    /// Static fields would outlive an engine reset, so the hook drops the old controller and its
    /// game. The static constructor registers it once.
    /// </summary>
    static SinglePlayerGameController() => Engine.ResetHooks += () =>
    {
        instance = null;
        currentGame = null;
    };

    public static RiziVariGame? CurrentGame => currentGame;

    protected override RiziVariGame? Game => currentGame;

    protected override string LogName => "SinglePlayer";

    public static void StartGame(string selectedWorld = "", List<string>? players = null, bool opponentTakeFirstTurn = false,
        string worldSelectButtonText = "ID_PLAY_SINGLE_PLAYER") =>
        Instance?.StartGameInternal(selectedWorld, players, opponentTakeFirstTurn, worldSelectButtonText);

    /// <summary>
    /// A named world starts at once. Otherwise the game is created only in the choice's callback,
    /// so leaving without a choice stores nothing.
    /// </summary>
    private void StartGameInternal(string selectedWorld, List<string>? players, bool takeFirstTurn, string worldSelectButtonText)
    {
        var opponent = GameAndMatchPlayerHelper.GetBestOpponentPlayerId(players);
        if (!string.IsNullOrEmpty(selectedWorld))
        {
            ResumeGame(CreateGame(selectedWorld, opponent, takeFirstTurn));
            return;
        }
        var available = CourseManager.GetAllUnlockedWorldsFilter();
        if (!string.IsNullOrEmpty(opponent)) available = WorldFilterHelper.CombineWorldFilters(available, opponent);
        WorldSelect?.SelectWorld(world => ResumeGame(CreateGame(world, opponent, takeFirstTurn)), worldSelectButtonText,
                RiziVariGame.GameMode.HeadToHead, available, players);
    }

    /// <summary>
    /// Neither saves the game nor makes it current; that is ResumeGame's part. An empty opponent id
    /// gives a random bot.
    /// </summary>
    public static RiziVariGame CreateGame(string world = "", string opponentId = "", bool takeFirstTurn = false)
    {
        var game = new RiziVariGame
        {
            gameId = Guid.NewGuid().ToString("D"),
            gameType = RiziVariGame.GameType.SinglePlayer,
            gameMode = RiziVariGame.GameMode.HeadToHead,
            world = world,
        };
        var bot = string.IsNullOrEmpty(opponentId) ? AutomatonManager.GetRandomAutomatonPlayer() : AutomatonManager.GetAutomaton(opponentId);
        // Needs the world set above, and comes before the course, which is generated from the
        // game's WorldFilter.
        game.worldFilterIds = WorldFilterHelper.GenerateUpdatedWorldFilter(game).Ids.ToList();
        game.course = CourseManager.GenerateCourse(DebugRizivari.TestLevelModeEnabled ? TestLevelHoleCount : HoleCount, game.WorldFilter);
        game.lastTurnTime = SerializableDateTime.UtcNow;
        var me = LocalPlayer.GetPlayerId();
        // The flag is about the bot, not the local player: true gives the order bot, me and lets
        // the bot play now; false gives me, bot. Both ids are in the list before the bot's turn.
        // The order matters, since IsChallengeForPlayer looks at the first id.
        if (takeFirstTurn)
        {
            game.playerIds.Add(bot.playerId);
            game.playerIds.Add(me);
            AutomatonManager.TakeTurn(game);
        }
        else
        {
            game.playerIds.Add(me);
            game.playerIds.Add(bot.playerId);
        }
        return game;
    }

    /// <summary>
    /// Without a controller the game is not even saved. Otherwise it is stored and made current
    /// before the flow starts, because ResumeCurrentGame reads the field.
    /// </summary>
    public static void ResumeGame(RiziVariGame game)
    {
        if (Instance is not { } c) return;
        GamesManager.SaveGame(game);
        currentGame = game;
        c.ResumeCurrentGame();
    }

    /// <summary>
    /// Passing null clears the current game and shows nothing.
    /// </summary>
    public static void ShowScorecard(RiziVariGame? game)
    {
        currentGame = game;
        if (game is not null) Instance?.ShowScorecard();
    }

    /// <summary>
    /// Makes the game current without saving it. That has to precede the display, as the accept and
    /// decline callbacks both work on currentGame.
    /// </summary>
    public static void PromptAcceptChallenge(RiziVariGame game)
    {
        if (Instance is not { } c) return;
        CommonController.SetCurrentController(c);
        CommonController.StopAllRoutinesStatic();
        currentGame = game;
        c.Challenge?.Display(game, c.ResumeCurrentGameContinued, c.DeclineCurrentGameChallenge, "", "");
    }

    /// <summary>
    /// Passes a copy of the player ids, from which StartGameInternal picks the opponent. The empty
    /// world leads to the world choice, and the local player goes first.
    /// </summary>
    public static void CreateRematch(RiziVariGame oldGame)
    {
        if (Instance is null) return;
        StartGame("", new List<string>(oldGame.playerIds), false, "ID_PLAY_SINGLE_PLAYER");
    }

    public static bool IsChallenge(RiziVariGame game) => !game.HasTurns;

    /// <summary>
    /// With no turns and the ids me, bot, this is true for me and false for the bot. The count
    /// check makes an empty list false rather than an exception.
    /// </summary>
    public static bool IsChallengeForPlayer(RiziVariGame game, string playerId) =>
        !game.HasTurns && game.playerIds.Count > 0 && game.playerIds[0] == playerId;

    public static bool IsChallengeForLocalPlayer(RiziVariGame game) => IsChallengeForPlayer(game, LocalPlayer.GetPlayerId());

    /// <summary>The local player's visit is over: the game ends, or the bot is told it may play.</summary>
    public static void FinishTurn(RiziVariGame game)
    {
        if (game.IsComplete)
        {
            CompleteGame(game);
            return;
        }
        // Saved before the bot is told, so the player's finished turn is stored first.
        GamesManager.SaveGame(game);
        AutomatonManager.PlayerTurnComplete(game);
    }

    /// <summary>Ranking points for the result, the season score to the leaderboard, and the game into the history.</summary>
    public static void CompleteGame(RiziVariGame game)
    {
        AnalyticsManager.LogCustomEvent("Metric_SinglePlayer_MatchComplete", 1);
        var points = GetRankingPoints(game, LocalPlayer.GetPlayerId());
        // Without a season tournament no points or score are posted, but the game still moves to
        // the history below.
        if (Instance?.seasonTournament is { } season)
        {
            season.PostRanking(points, 0);
            // Sends the season total, not this game's points, and reads it after PostRanking so
            // that it can include them.
            PostMatchmakingScore(season.GetLocalPlayerScore().score);
        }
        GamesManager.RemoveGame(game);
        GamesManager.SaveToGameHistory(game);
    }

    /// <summary>The player's season points for a finished game: tie, win, or else loss.</summary>
    public static int GetRankingPoints(RiziVariGame game, string playerId)
    {
        var prizes = CasualVsGameController.headToHeadPrizes;
        // The tie is tested first, so the winner is asked for only when there is one to find; if
        // the bot won, the local player gets the lose prize.
        return game.IsTied ? prizes.tie : game.GetWinner() == playerId ? prizes.win : prizes.lose;
    }

    private static void PostMatchmakingScore(int score)
    {
        // Without a client or a login the score is dropped here, with no later retry; a failed
        // request is only logged.
        if (ChilliConnectManager.ChilliConnect is not { } client || !ChilliConnectManager.IsLoggedIn()) return;
        client.Leaderboards.AddScore(new AddScoreRequest(Constants.ChilliConnect.LeaderboardKeys.Matchmaking, score),
            (_, _) => ChilliConnectManager.Log("Logged matchmaking score."),
            (_, e) => ChilliConnectManager.LogError("Error sending matchmaking score.\n\n" + e.ErrorDescription));
    }
}
