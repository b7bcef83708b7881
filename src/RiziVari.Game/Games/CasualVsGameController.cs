/*
 * Brings online two-player matches into being and gets them started, and holds the state the other
 * methods of the class share, above all currentMatchGame. A search for a random opponent either
 * joins a waiting match or makes a local game that CreateMatch sends once its first hole is
 * played; friend challenges are created on the backend at once. Joining leads through
 * OnMatchJoined, StartMatch and StartMatchContinue to ResumeMinimalMatch, where play begins.
 * Limits are checked before the world is chosen. Backend answers pass through GamesManager first,
 * and the stored match is then read back from it. Failures end in ShowErrorFlow.
 */
using System.Globalization;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Core.Singletons;
using RiziVari.Game.Economy.Analytics;
using RiziVari.Game.Economy.AppVersion;
using RiziVari.Game.Events.Tournaments;
using RiziVari.Game.Online.Client;
using RiziVari.Game.Online.Links;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using RiziVari.Game.Screens;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;
using CreateMatchRequest = RiziVari.Backend.Contracts.Matches.CreateMatchRequest;
using GetMatchRequest = RiziVari.Backend.Contracts.Matches.GetMatchRequest;
using JoinAvailableMatchRequest = RiziVari.Backend.Contracts.Matches.JoinAvailableMatchRequest;
using JoinMatchRequest = RiziVari.Backend.Contracts.Matches.JoinMatchRequest;
using Match = RiziVari.Backend.Contracts.Matches.Match;
using MinimalMatch = RiziVari.Backend.Contracts.Matches.MinimalMatch;
using StartMatchRequest = RiziVari.Backend.Contracts.Matches.StartMatchRequest;

namespace RiziVari.Game.Games;

/// <summary>
/// Online head-to-head games on the backend's turn-based matches: how a match comes into being (search,
/// the local game that stands in until its first hole is played, challenges, rematches, joining and
/// starting). Playing, submitting and repairing turns are in CasualVsGameController.Turns.cs.
/// </summary>
public sealed partial class CasualVsGameController : SingletonComponent<CasualVsGameController>, IGameController
{
    /// <summary>
    /// Holds the second place in playerIds until somebody joins. It travels inside the game state
    /// but is left out of the request's player list, and StartMatchContinue replaces it with the
    /// joining player.
    /// </summary>
    public const string UnmatchedPlayerId = "unmatched";
    public const string WorldSelectButtonText = "ID_PLAY_CASUAL_VS";
    public const string UnmatchedDisplayName = "-----";
    /// <summary>
    /// Together with the maximum below, the bounds WatingMatchLimit clamps to.
    /// </summary>
    private const int MinMaitingMatches = 3;
    private const int MaxWaitingMatches = 6;
    /// <summary>The backend's answer when the player already takes part in the match he asked to join.</summary>
    public const int AlreadyInMatchErrorCode = 15019;

    /// <summary>
    /// May be null: ShowMainMenu then uses the login flow's menu.
    /// </summary>
    public Menu? mainMenu;
    /// <summary>
    /// When null, ShowHoleScreen looks it up by name and keeps it here.
    /// </summary>
    public Menu? gameHUD;
    public Menu? replayHUD;
    /// <summary>
    /// Replaced by whatever LoadingScreen.Show returns, so the next call reuses that menu.
    /// </summary>
    public Menu? loadingMenu;
    /// <summary>The season ranking, refreshed after a completed match.</summary>
    public TournamentDefinition? seasonTournamentDefinition;

    /// <summary>
    /// The match that play, scorecard and exit act on. It may be a local game that GamesManager
    /// does not know yet, and a request's callback may replace it.
    /// </summary>
    public static RiziVariMatchGame? currentMatchGame;
    /// <summary>
    /// Checked with &gt;=, so the match after the fifteenth is refused.
    /// </summary>
    public static int activeMatchLimit = 15;

    public static event Action? onJoinedMatch;
    public static event Action? onCreateMatch;

    /// <summary>
    /// A static constructor runs once, so the hook is registered once however often the engine
    /// resets. New static state in this class belongs in the list below.
    /// </summary>
    static CasualVsGameController() => Engine.ResetHooks += () =>
    {
        currentMatchGame = null;
        activeMatchLimit = 15;
        onJoinedMatch = null;
        onCreateMatch = null;
        LastError = null;
        ResetTurns();
    };

    /// <summary>The controller on the game-flow hub, made there when the scene has none.</summary>
    public static CasualVsGameController? Ensure()
    {
        // Null only when there is neither a controller nor a hub to put one on; callers then do
        // nothing.
        if (Instance is { } existing) return existing;
        var hub = CommonController.Instance;
        return hub is null ? null : hub.SceneObject.AddComponent<CasualVsGameController>();
    }

    protected override void OnAwake()
    {
        // Gives the placeholder opponent a display name, so lists and scorecards can treat it like
        // a real player.
        var placeholder = RiziVariPlayerManager.GetRiziVariPlayer(UnmatchedPlayerId);
        var profile = placeholder.PublicProfile;
        profile.displayName = UnmatchedDisplayName;
        placeholder.UpdatePublicProfile(profile);
    }

    private static BackendClient? Client => ChilliConnectManager.ChilliConnect;

    /// <summary>
    /// Used for searching as well as for creating, so development builds and release builds look
    /// for different match types.
    /// </summary>
    public static string GetMatchType() => DebugRizivari.IsDebugBuild ? MatchTypes.UNRANKED_VS_MATCH_DEVELOPMENT : MatchTypes.UNRANKED_VS_MATCH;

    /// <summary>
    /// Goes into the search query and into the properties of a new match alike; the two have to
    /// agree for a match to be found.
    /// </summary>
    public static string GetCasualMatchVersion() => ApplicationVersionManager.MajorMinorVersion;

    public static List<string> GetUnmatchedOpponentPlayerIds() => [LocalPlayer.GetPlayerId(), UnmatchedPlayerId];

    /// <summary>
    /// Number of holes in a new course: 2 in test level mode, otherwise 5.
    /// </summary>
    private static int CourseLength => DebugRizivari.TestLevelModeEnabled ? 2 : 5;

    public static RiziVariGame CreateNewRiziVariGame(string selectedWorld) => CreateNewRiziVariGame(GetUnmatchedOpponentPlayerIds(), selectedWorld);

    /// <summary>
    /// Makes a local game under a fresh id, without contacting the backend.
    /// </summary>
    public static RiziVariGame CreateNewRiziVariGame(IReadOnlyList<string> playerIds, string selectedWorld)
    {
        var me = LocalPlayer.GetPlayerId();
        // The local player is taken out and put back at the front, so he is first and appears
        // once: from A and me comes me, A. If he was missing from the list, he is added.
        var players = playerIds.Where(p => p != me).ToList();
        players.Insert(0, me);
        var game = new RiziVariGame
        {
            gameType = RiziVariGame.GameType.CasualVsGame,
            gameMode = RiziVariGame.GameMode.HeadToHead,
            gameId = Guid.NewGuid().ToString("D"),
            playerIds = players,
            world = selectedWorld,
        };
        // The filter is worked out from the game, so the players must be set before; the course in
        // turn is drawn from the filter.
        game.WorldFilter = WorldFilterHelper.GenerateUpdatedWorldFilter(game);
        game.course = CourseManager.GenerateCourse(CourseLength, game.WorldFilter);
        return game;
    }

    public static RiziVariGame CreateNewMatchOfTheDay(IReadOnlyList<string> playerIds, MinimalMatch minimalMatch)
    {
        // Keeps the backend's match id and the given player order, and draws the world at random
        // from the unlocked ones, or the mixed world if there is none.
        var game = new RiziVariGame
        {
            gameType = RiziVariGame.GameType.CasualVsGame,
            gameMode = RiziVariGame.GameMode.MatchOfTheDay,
            gameId = minimalMatch.MatchId,
            playerIds = playerIds.ToList(),
            world = CourseManager.GetRandomUnlockedWorldInfo()?.worldCourseName ?? CourseManager.MixAndMatchWorld,
        };
        game.WorldFilter = WorldFilterHelper.GenerateUpdatedWorldFilter(game);
        // Drawn from the chosen world itself, not from the filter as in an ordinary game.
        game.course = CourseManager.GenerateCourse(CourseLength, game.world);
        return game;
    }

    /// <summary>
    /// Describes the game for the backend, with the complete game as its state. AutoStart is off
    /// because StartMatchContinue starts the match explicitly, with the turn order it has worked
    /// out.
    /// </summary>
    public static CreateMatchRequest CreateMatchRequestDesc(RiziVariGame game, bool isPrivateGame)
    {
        var properties = new Dictionary<string, string>();
        // A game without a world carries no world property.
        if (game.world.Length > 0) properties[CasualMatchProperties.World] = game.world;
        properties[CasualMatchProperties.Version] = GetCasualMatchVersion();
        return new CreateMatchRequest
        {
            MatchTypeKey = GetMatchType(),
            TurnType = TurnTypes.SEQUENTIAL,
            PlayerLimit = 2,
            StateData = SavableData<RiziVariGame>.SaveToJson(game),
            Private = isPrivateGame,
            AutoStart = false,
            TurnOrderType = TurnOrderTypes.EXPLICIT,
            Properties = properties,
            Players = game.playerIds.Where(p => p != UnmatchedPlayerId).ToList(),
        };
    }

    // ---- Limits on new matches ----

    public static int WatingMatchLimit
    {
        // Each completed online game in the history adds one, a game the player forfeited takes
        // one away, and the sum is kept between 3 and 6. Ten completed games with 3 forfeits give
        // 7 - 3 = 4; an empty history gives 3, and ten without a forfeit give 6.
        get
        {
            var me = LocalPlayer.GetPlayerId();
            var sum = 0;
            foreach (var entry in GamesManager.GetMatchHistory())
            {
                var game = entry.game;
                // Unfinished games, other game types and history entries without a game do not
                // count.
                if (game is null || !RiziVariGameHelper.IsAsyncGameType(game.gameType) || !game.IsComplete) continue;
                sum += game.forfeitPlayerIds.Contains(me) ? -1 : 1;
            }
            return Math.Clamp(sum, MinMaitingMatches, MaxWaitingMatches);
        }
    }

    /// <summary>
    /// Reaching the limit is enough: with a limit of 3, the third waiting match already blocks a
    /// new one.
    /// </summary>
    public static bool HasLimitMatchesInWaitingState() =>
        GamesManager.GetMinimalMatches().Count(m => m.State == MatchStates.WAITING) >= WatingMatchLimit;

    public static bool HasLimitActiveMatches() =>
        GamesManager.GetMinimalMatches().Count(m => m.State is MatchStates.WAITING or MatchStates.READY or MatchStates.IN_PROGRESS) >= activeMatchLimit;

    /// <summary>
    /// Returns true when a new match may be made; otherwise it has already shown the error, so
    /// callers just return.
    /// </summary>
    public static bool CheckUnderMatchesInWaitingStateLimit()
    {
        if (!HasLimitMatchesInWaitingState()) return true;
        ShowErrorFlow(LocalisationManager.GetLocalisedString("ID_CASUAL_VS_ERROR_TO_MANY_UNSTARTED_MATCHES", [WatingMatchLimit.ToStringLookup("#,##0")]));
        return false;
    }

    public static bool CheckUnderLimitActiveMatches()
    {
        if (!HasLimitActiveMatches()) return true;
        ShowErrorFlow(LocalisationManager.GetLocalisedString("ID_CASUAL_VS_ERROR_TO_MANY_ACTIVE_MATCHES", [activeMatchLimit.ToStringLookup("#,##0")]));
        return false;
    }

    /// <summary>
    /// Refuses a second match against the same players while the first has not been started, and
    /// names the best opponent in the message.
    /// </summary>
    public static bool CheckHasNoUnstartedMatch(IReadOnlyCollection<string> players)
    {
        if (!GamesManager.HasUnstartedMatchAgainstPlayers(players)) return true;
        var opponent = RiziVariPlayerManager.GetRiziVariPlayer(GameAndMatchPlayerHelper.GetBestOpponentPlayerId(players.ToList()));
        ShowErrorFlow(LocalisationManager.GetLocalisedString("ID_CASUAL_VS_ERROR_UNSTARTED_MATCH_VS_PLAYER", [opponent.DisplayName]));
        return false;
    }

    // ---- A match against a random opponent ----

    public static void StartGame() => Ensure()?.StartGameInternal();

    /// <summary>
    /// Both limits are checked before the picker opens, so the player does not choose a world in
    /// vain. The waiting limit applies only to this path; challenges check the active limit alone.
    /// </summary>
    private void StartGameInternal()
    {
        if (!CheckUnderMatchesInWaitingStateLimit() || !CheckUnderLimitActiveMatches()) return;
        SelectWorld(StartGameWithSelectedWorld, WorldSelectButtonText, RiziVariGame.GameMode.HeadToHead, CourseManager.GetAllUnlockedWorldsFilter(), null);
    }

    public void StartGameWithSelectedWorld(string selectedWorld) => JoinAvailableMatch(selectedWorld);

    /// <summary>
    /// Asks the backend for a waiting match of the same world and version. Finding none is an
    /// ordinary answer and leads to a new local game; only a failed request shows an error.
    /// </summary>
    public void JoinAvailableMatch(string? selectedWorld)
    {
        ShowLoadingMenu();
        CommonController.SetCurrentController(this);
        CommonController.StopAllRoutinesStatic();
        ChilliConnectManager.Log("CasualVsGame: Looking for new matches...");
        // No choice of world means the mixed one.
        var world = string.IsNullOrEmpty(selectedWorld) ? CourseManager.MixAndMatchWorld : selectedWorld;
        if (Client is not { } client)
        {
            ShowErrorFlow("ID_POPUP_TEXT_ERROR_NO_INERTNET_CONNECTION");
            return;
        }
        var request = new JoinAvailableMatchRequest(GetMatchType(), [CasualMatchQueryHelper.GetMatchAndVersionQuery(world, GetCasualMatchVersion())],
            world == CourseManager.MixAndMatchWorld);
        client.AsyncMultiplayer.JoinAvailableMatch(request, (_, response) =>
        {
            if (response.Success && response.Match is { } match)
            {
                ChilliConnectManager.Log("CasualVsGame: Joining match: " + match.MatchId);
                OnMatchJoined(match);
            }
            else
            {
                ChilliConnectManager.Log("CasualVsGame: Creating new match.");
                CreateNewCasualVsGame(world);
            }
        }, (_, error) => ShowErrorFlow(error.ErrorDescription));
    }

    public void CreateNewCasualVsGame(string selectedWorld) => CreateNewCasualVsGame(selectedWorld, GetUnmatchedOpponentPlayerIds());

    /// <summary>
    /// Starts a local game at once, with no request. Its WAITING state later makes FinishTurn call
    /// CreateMatch instead of SubmitTurn.
    /// </summary>
    public void CreateNewCasualVsGame(string selectedWorld, IReadOnlyList<string> players)
    {
        CommonController.StopAllRoutinesStatic();
        var game = CreateNewRiziVariGame(players, selectedWorld);
        // Not on the backend until its first hole is played: the games list never stores it.
        currentMatchGame = new RiziVariMatchGame(game, game.gameId, MatchTypes.UNRANKED_VS_MATCH, MatchStates.WAITING, 0, false);
        PlayCurrentMatchGame();
    }

    /// <summary>
    /// Reached from FinishTurn after the first hole, so the state sent already contains the
    /// player's turn.
    /// </summary>
    public static void CreateMatch(RiziVariMatchGame matchGame)
    {
        ChilliConnectManager.Log("CasualVsGame: Create match. " + LocalPlayer.GetPlayerId());
        if (Client is not { } client)
        {
            ShowErrorFlow("ID_POPUP_TEXT_ERROR_NO_INERTNET_CONNECTION");
            return;
        }
        client.AsyncMultiplayer.CreateMatch(CreateMatchRequestDesc(matchGame.game, false), (_, response) =>
        {
            onCreateMatch?.Invoke();
            ChilliConnectManager.Log("CasualVsGame: Match created: " + response.Match.MatchId);
            // The local game's record now lives under the backend's id.
            if (ReferenceEquals(currentMatchGame, matchGame)) currentMatchGame = null;
            GamesManager.UpdateMatch(response.Match);
            // If the player has opened another match while the request ran, that one stays
            // current; otherwise the stored match takes over from the local game.
            currentMatchGame ??= GamesManager.GetMatchGame(response.Match.MatchId);
            AnalyticsManager.LogCustomEvent("Metric_CasualVsMode_MatchStart", 1);
        }, (_, error) => ShowErrorFlow(error.ErrorDescription));
    }

    // ---- Friend challenges, challenges of chosen players, rematches ----

    public static void CreateChallenge()
    {
        // The PlayAFriend mode goes to the world picker only; the game made afterwards is
        // HeadToHead like the others.
        if (!CheckUnderLimitActiveMatches() || Ensure() is not { } controller) return;
        SelectWorld(controller.CreateChallengeWithSelectedWorld, "ID_CHALLENGE_FRIEND_CASUAL_VS", RiziVariGame.GameMode.PlayAFriend,
            CourseManager.GetAllUnlockedWorldsFilter(), null);
    }

    /// <summary>
    /// The match is created before anything is played, and as a private one. Only then is there an
    /// id for the link to carry.
    /// </summary>
    public void CreateChallengeWithSelectedWorld(string selectedWorld)
    {
        var loading = UniversalPopupHelper.ShowLoadingPopup();
        if (Client is not { } client)
        {
            Dismiss(loading);
            ShowErrorFlow("ID_POPUP_TEXT_ERROR_NO_INERTNET_CONNECTION");
            return;
        }
        // The challenger does not play first: the friend who opens the link does.
        client.AsyncMultiplayer.CreateMatch(CreateMatchRequestDesc(CreateNewRiziVariGame(selectedWorld), true), (_, response) =>
        {
            ChilliConnectManager.Log("CasualVsGame: Match created: " + response.Match.MatchId);
            // Stored before the link is shared and the menu appears, so the list can already show
            // the new match.
            GamesManager.UpdateMatch(response.Match);
            Dismiss(loading);
            ShareChallengeLink(response.Match.MatchId);
            OnboardingManager.HasPromptChallengeFriend = true;
            AnalyticsManager.LogCustomEvent("Metric_CasualVsMode_ChallengeFriend_CreateMatch", 1);
            ShowMainMenu();
        }, (_, error) =>
        {
            Dismiss(loading);
            ShowErrorFlow(error.ErrorDescription);
        });
    }

    /// <summary>
    /// Opens the share sheet with a link made of the match id and the player's name, then tells him
    /// that the challenge is pending.
    /// </summary>
    public static void ShareChallengeLink(string matchId)
    {
        var name = LocalPlayer.GetRiziVariPlayer().DisplayName;
        var title = LocalisationManager.GetLocalisedString("ID_SHARE_CHALLENGE_TITLE", [name]);
        var text = LocalisationManager.GetLocalisedString("ID_SHARE_CHALLENGE_TEXT", [name]);
        ShareSheet.Share(title, text + " " + DeepLinkManager.BuildChallengeLink(matchId, name));
        UniversalPopupHelper.UniversalPopup?.Instantiate()
            .SetHeading("ID_POPUP_HEADING_CHALLENGE_PENDING")
            .SetMessage("ID_POPUP_MESSAGE_CHALLENGE_PENDING")
            .SetButtonOption("ID_OK").Show();
    }

    /// <summary>
    /// Shares the link of the existing match again after a confirmation; no second match is
    /// created.
    /// </summary>
    public static void ReshareChallengeLink(string matchId) =>
        UniversalPopupHelper.UniversalPopup?.Instantiate()
            .SetHeading("ID_POPUP_HEADING_CHALLENGE_RESEND")
            .SetMessage("ID_POPUP_MESSAGE_CHALLENGE_RESEND")
            .SetButtonOption("ID_RESEND_REQUEST", () => ShareChallengeLink(matchId))
            .ShowDismissButton().Show();

    public static void CreateChallenge(IReadOnlyList<string> players)
    {
        // One automaton id among the players is enough to end this without a message.
        if (players.Any(p => p.Contains(RiziVariPlayerManager.AutomatonPlayerPrefix, StringComparison.Ordinal))) return;
        if (!CheckUnderLimitActiveMatches() || !CheckHasNoUnstartedMatch(players) || Ensure() is not { } controller) return;
        // Copied because the picker calls back later, when the caller's list may have changed.
        var chosen = players.ToList();
        SelectWorld(world => controller.CreateNewCasualVsGame(world, chosen), WorldSelectButtonText, RiziVariGame.GameMode.HeadToHead,
            WorldFilterHelper.CombineWorldFilters(chosen), chosen);
    }

    /// <summary>
    /// A new game with the old players; the old one is only read. The local player comes first in
    /// it, whatever his place was before.
    /// </summary>
    public static void CreateRematch(RiziVariGame oldGame)
    {
        if (!CheckUnderLimitActiveMatches() || !CheckHasNoUnstartedMatch(oldGame.playerIds) || Ensure() is not { } controller) return;
        var players = oldGame.playerIds.ToList();
        SelectWorld(world => controller.CreateNewCasualVsGame(world, players), "ID_REMATCH_CASUAL_VS", RiziVariGame.GameMode.HeadToHead,
            WorldFilterHelper.CombineWorldFilters(players), players);
    }

    // ---- Joining and starting ----

    public static void JoinMatch(string matchId, Action<Match>? onSuccess)
    {
        // Joins one particular match by its id. onSuccess runs after OnMatchJoined has been
        // called, which does not mean that the match has started, since that needs further
        // requests.
        if (Ensure() is not { } controller) return;
        controller.ShowLoadingMenu();
        CommonController.SetCurrentController(controller);
        CommonController.StopAllRoutinesStatic();
        ChilliConnectManager.Log("CasualVsGame: Looking for specific match");
        if (Client is not { } client)
        {
            ShowErrorFlow("ID_POPUP_TEXT_ERROR_NO_INERTNET_CONNECTION");
            return;
        }
        client.AsyncMultiplayer.JoinMatch(new JoinMatchRequest(matchId), (_, response) =>
        {
            ChilliConnectManager.Log("CasualVsGame: Joining specific match. " + matchId);
            OnMatchJoined(response.Match);
            onSuccess?.Invoke(response.Match);
        }, (_, error) =>
        {
            // Already taking part is no failure: the player is taken to the match he has, provided
            // it is in the list.
            if (error.ErrorCode != AlreadyInMatchErrorCode)
            {
                ShowErrorFlow(error.ErrorDescription);
                return;
            }
            ChilliConnectManager.Log("CasualVsGame: player already in match. " + matchId);
            if (GamesManager.GetMinimalMatch(matchId) is { } entry) ResumeMinimalMatch(entry, false);
            else ShowErrorFlow("Error: Could not join the match.");
        });
    }

    /// <summary>
    /// Shared by the search and by the join through an id. StartMatch works on the list entry, so
    /// the match has to be stored first.
    /// </summary>
    public static void OnMatchJoined(Match match)
    {
        onJoinedMatch?.Invoke();
        GamesManager.UpdateMatch(match);
        if (GamesManager.GetMinimalMatch(match.MatchId) is { } entry) StartMatch(entry, true);
        else ShowErrorFlow("An error occured tring to start the match.", "CasualVsGame.StartMatchContinue() minimalMatch == null");
    }

    public static void StartMatch(MinimalMatch minimalMatch, bool showChallengeScreen)
    {
        var cached = GamesManager.GetMatchGame(minimalMatch.MatchId);
        // The stored game is good enough when the match is READY or the turn numbers agree;
        // anything else is fetched first, so that an outdated state is not sent back as the
        // starting state.
        if (cached is not null && (minimalMatch.State == MatchStates.READY || minimalMatch.TurnNumber == cached.turnNumber))
        {
            StartMatchContinue(minimalMatch, showChallengeScreen);
            return;
        }
        Instance?.ShowLoadingMenu();
        FetchMatch(minimalMatch.MatchId, match =>
        {
            GamesManager.UpdateMatch(match);
            // The update may have changed the entry, so it is looked up again; the old one serves
            // if it is no longer listed.
            StartMatchContinue(GamesManager.GetMinimalMatch(minimalMatch.MatchId) ?? minimalMatch, showChallengeScreen);
        });
    }

    /// <summary>
    /// Completes the game with the joining player, sends it as the starting state and resumes the
    /// match once the backend has accepted it.
    /// </summary>
    public static void StartMatchContinue(MinimalMatch? minimalMatch, bool showChallengeScreen)
    {
        const string message = "An error occured tring to start the match.";
        if (Instance is not { } controller)
        {
            ShowErrorFlow(message, "CasualVsGame.StartMatchContinue() instance == null");
            return;
        }
        if (minimalMatch is null)
        {
            ShowErrorFlow(message, "CasualVsGame.StartMatchContinue() minimalMatch == null");
            return;
        }
        controller.ShowLoadingMenu();
        var me = LocalPlayer.GetPlayerId();
        // The player who starts the match goes first: from A and me comes me, A. This order is
        // sent to the backend apart from the game's own playerIds.
        var turnOrder = minimalMatch.Players.Select(p => p.ChilliConnectId).Where(p => p != me).ToList();
        turnOrder.Insert(0, me);
        var matchGame = GamesManager.GetMatchGame(minimalMatch.MatchId);
        var game = matchGame?.game;
        if (matchGame is null || game is null)
        {
            ShowErrorFlow(message, "CasualVsGame.StartMatchContinue() game == null");
            return;
        }
        // A match of the day can arrive without holes; the device that starts it makes the course
        // and sends it along with the state.
        if (matchGame.IsMatchOfTheDay() && game.course.Count == 0)
            game = matchGame.game = CreateNewMatchOfTheDay(minimalMatch.Players.Select(p => p.ChilliConnectId).ToList(), minimalMatch);
        var unmatched = game.playerIds.IndexOf(UnmatchedPlayerId);
        if (unmatched >= 0)
        {
            // An open place in a game that already contains the player means that he made it
            // himself.
            if (game.playerIds.Contains(me))
            {
                ShowErrorFlow("Error: Cannot join your own game!");
                return;
            }
            // The joining player takes over the exact position of the placeholder: A, unmatched
            // becomes A, B when B joins.
            game.playerIds[unmatched] = me;
            // Must follow the replacement, because the world filter is worked out again from the
            // players now in the game.
            RegenerateUnplayedCourseHoles(game);
        }
        RiziVariPlayerManager.RefreshPlayerProfiles(game.playerIds, false);
        if (Client is not { } client)
        {
            ShowErrorFlow("ID_POPUP_TEXT_ERROR_NO_INERTNET_CONNECTION");
            return;
        }
        client.AsyncMultiplayer.StartMatch(new StartMatchRequest(minimalMatch.MatchId, turnOrder, SavableData<RiziVariGame>.SaveToJson(game)), (_, response) =>
        {
            ChilliConnectManager.Log("CasualVsGame: Started match " + minimalMatch.MatchId);
            // Stored first, so that ResumeMinimalMatch compares its turn number with the started
            // match.
            GamesManager.UpdateMatch(response.Match);
            ResumeMinimalMatch(GamesManager.GetMinimalMatch(minimalMatch.MatchId) ?? minimalMatch, showChallengeScreen);
        }, (_, error) => ShowErrorFlow(error.ErrorDescription));
    }

    /// <summary>
    /// Holes nobody has played are refilled from the end of the course over the joined players' worlds, never
    /// with a hole the course keeps: the plain draw can meet the played hole again.
    /// </summary>
    public static void RegenerateUnplayedCourseHoles(RiziVariGame game)
    {
        game.WorldFilter = WorldFilterHelper.GenerateUpdatedWorldFilter(game);
        var length = game.course.Count;
        // The number of holes still open. Of 5 holes with 1 played, n is 4; with all of them
        // played it is 0 and the course stays as it is.
        var n = length - game.GetHolesWithTurnsCount();
        if (n <= 0) return;
        // The holes kept are the first length - n of the course, which takes the played ones to be
        // at its front.
        var holes = CourseManager.GenerateRemainingHoles(game.course.Take(length - n).ToList(), n, game.WorldFilter, CourseManager.GenerateSeed());
        // Fills backwards: with 5 holes and n = 4, holes[0] goes to index 4 and holes[3] to index
        // 1. If fewer come back, the places nearest the played holes keep what they had.
        for (var i = 0; i < holes.Count && i < n; i++) game.course[length - 1 - i] = holes[i];
    }

    // ---- The challenge screen ----

    public static void PromptAcceptChallenge(MinimalMatch minimalMatch)
    {
        // Shows the stored match at once, after a quiet repair of an unsent turn, and fetches it
        // only when none is stored.
        currentMatchGame = GamesManager.GetMatchGame(minimalMatch.MatchId);
        if (currentMatchGame is not null)
        {
            CheckAndFixState(minimalMatch, currentMatchGame);
            Ensure()?.PromptAcceptCurrentChallenge(minimalMatch);
            return;
        }
        FetchMatch(minimalMatch.MatchId, match =>
        {
            GamesManager.UpdateMatch(match);
            currentMatchGame = GamesManager.GetMatchGame(minimalMatch.MatchId);
            Ensure()?.PromptAcceptCurrentChallenge(minimalMatch);
        });
    }

    /// <summary>
    /// Offers what the match's state allows: READY starts it, a turn of the player's own resumes
    /// it, and both can be declined. Otherwise the player can only wait for the opponent. Without a
    /// current match nothing is shown.
    /// </summary>
    public void PromptAcceptCurrentChallenge(MinimalMatch minimalMatch)
    {
        CommonController.SetCurrentController(this);
        CommonController.StopAllRoutinesStatic();
        if (currentMatchGame is null) return;
        if (ChallengeScreenMenu is { } screen)
        {
            var matchId = minimalMatch.MatchId;
            screen.TransitionToMenu(MenuStackOptions.Pop);
            // READY is tested before CanSubmitTurn, because a match that has not been started must
            // go through StartMatch before it can be resumed.
            if (minimalMatch.State == MatchStates.READY) screen.Display(currentMatchGame.game, () => StartMatch(minimalMatch, false), () => DeclineChallenge(matchId), "", "");
            else if (minimalMatch.CanSubmitTurn) screen.Display(currentMatchGame.game, () => ResumeMinimalMatch(minimalMatch, false), () => DeclineChallenge(matchId), "", "");
            else screen.Display(currentMatchGame.game, ExitGame, null, LocalisationManager.GetLocalisedString("ID_MATCH_OPPONENT_TURN",
                [GameAndMatchPlayerHelper.GetBestOpponentPlayerData(minimalMatch, LocalPlayer.GetPlayerId()).DisplayName]), "ID_OK_ILL_WAIT");
            return;
        }
        // Without a challenge screen, a popup offers the same three cases with the same actions.
        var popup = UniversalPopupHelper.UniversalPopup?.Instantiate();
        if (popup is null) return;
        var opponent = GameAndMatchPlayerHelper.GetBestOpponentPlayerData(currentMatchGame.game);
        popup.SetHeading(opponent.DisplayName);
        var id = minimalMatch.MatchId;
        if (minimalMatch.State == MatchStates.READY)
            popup.SetMessage(WorldSelectButtonText).SetButtonOption("ID_CONTINUE", () => StartMatch(minimalMatch, false), UniversalPopupHelper.UniversalPopupButtonGreen)
                .SetButtonOption("ID_CANCEL", () => DeclineChallenge(id));
        else if (minimalMatch.CanSubmitTurn)
            popup.SetMessage(WorldSelectButtonText).SetButtonOption("ID_CONTINUE", () => ResumeMinimalMatch(minimalMatch, false), UniversalPopupHelper.UniversalPopupButtonGreen)
                .SetButtonOption("ID_CANCEL", () => DeclineChallenge(id));
        else
            popup.SetMessage(LocalisationManager.GetLocalisedString("ID_MATCH_OPPONENT_TURN",
                    [GameAndMatchPlayerHelper.GetBestOpponentPlayerData(minimalMatch, LocalPlayer.GetPlayerId()).DisplayName]))
                .SetButtonOption("ID_OK_ILL_WAIT", ExitGame);
        popup.Show();
    }

    // ---- Errors ----

    public static void ShowErrorFlow(string errorMessage, string additionalDetail = "")
    {
        // The message goes to the popup, the log and LastError; the additional detail goes to the
        // log only. The popup is given ShowMainMenu, so the player does not stay on a loading
        // screen.
        ChilliConnectManager.LogError("CasualVsGame: " + errorMessage + " " + additionalDetail);
        LastError = errorMessage;
        UniversalPopupHelper.ShowErrorPopup(errorMessage, ShowMainMenu);
    }

    /// <summary>The last message the error flow showed; read by the screens' tests and the support log.</summary>
    public static string? LastError { get; private set; }

    /// <summary>
    /// onSuccess runs only with a match in hand. A missing client or a failed request has already
    /// been shown to the player, so callers need no failure branch.
    /// </summary>
    private static void FetchMatch(string matchId, Action<Match> onSuccess)
    {
        if (Client is not { } client)
        {
            ShowErrorFlow("ID_POPUP_TEXT_ERROR_NO_INERTNET_CONNECTION");
            return;
        }
        client.AsyncMultiplayer.GetMatch(new GetMatchRequest(matchId), (_, response) => onSuccess(response.Match), (_, error) => ShowErrorFlow(error.ErrorDescription));
    }

    /// <summary>
    /// Takes null as well, since the loading popup may not have been made.
    /// </summary>
    private static void Dismiss(UniversalPopup? popup)
    {
        if (popup.Exists()) popup!.Dismiss();
    }

    /// <summary>
    /// The result is stored, so repeated calls work with the same loading menu.
    /// </summary>
    private void ShowLoadingMenu() => loadingMenu = LoadingScreen.Show(loadingMenu, MenuStackOptions.Pop);

    /// <summary>
    /// Does nothing for a missing menu, one without a manager or the one already showing, so
    /// callers need not check.
    /// </summary>
    private static void Show(Menu? menu)
    {
        if (menu.Exists() && menu!.Manager is not null && !menu.IsCurrentMenu()) menu.TransitionToMenu(MenuStackOptions.Pop);
    }

    /// <summary>
    /// Groups digits the same way on each device, 1234567 as 1,234,567, whereas the scorecard popup
    /// follows the player's culture.
    /// </summary>
    internal static string Format(int value) => value.ToString("#,##0", CultureInfo.InvariantCulture);
}
