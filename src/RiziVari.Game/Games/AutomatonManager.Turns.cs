using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Notifications;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Games;

public sealed partial class AutomatonManager
{
    /// <summary>Plays every bot turn that is due in the local games; a game whose bot cannot get a turn is dropped.</summary>
    public static void UpdateGames(bool forceUpdate = false)
    {
        // A build without the tutorial has none to finish first.
        if (TutorialFlowController.Instance is not null && !TutorialFlowController.TutorialComplete) return;
        var games = GamesManager.GetLocalGames();
        for (var i = games.Count - 1; i >= 0; i--)
        {
            if (i >= games.Count || games[i].gameType != RiziVariGame.GameType.SinglePlayer) continue;
            var game = games[i];
            if (!UpdateGame(game, forceUpdate)) GamesManager.RemoveGame(game);
        }
        ScheduleLocalPushNotifications();
        if (Instance is { } m)
        {
            m.StopAllRoutines();
            m.StartRoutine(m.ScheduleGamesUpdate());
        }
    }

    /// <summary>False when the game should be dropped.</summary>
    public static bool UpdateGame(RiziVariGame? game, bool forceUpdate = false)
    {
        if (game is null) return false;
        var storedId = BotId(game);
        var automaton = GetAutomaton(storedId);
        if (!game.playerIds.Contains(automaton.playerId))
        {
            Log.Error("Automaton ID has changed in this build. Did you mean to do this?");
            var index = game.playerIds.IndexOf(storedId);
            if (index >= 0) game.playerIds[index] = automaton.playerId;
        }
        if (!forceUpdate && automaton.TurnTimerHours < 0) return true;
        if (HasGameExpired(game))
        {
            if (game.HasTurns)
            {
                game.forfeitPlayerIds.Add(LocalPlayer.GetPlayerId());
                SinglePlayerGameController.CompleteGame(game);
            }
            else
            {
                GamesManager.RemoveGame(game);
            }
            return true;
        }
        if (forceUpdate || DateTime.UtcNow > GetDueTime(game, automaton))
        {
            while (game.HasTurns && game.CanTakeTurn(automaton.playerId))
                if (!TakeTurn(game)) return false;
        }
        GamesManager.SaveGame(game);
        if (game.IsComplete) SinglePlayerGameController.CompleteGame(game);
        return true;
    }

    /// <summary>
    /// The bot plays its next hole. It touches nothing of a hole the player may be playing: its keyframe is
    /// made from stored numbers (time 0, default gravity), never from the world or the hole clock.
    /// </summary>
    public static bool TakeTurn(RiziVariGame game)
    {
        var automaton = GetGameAutomaton(game);
        if (game.GetCurrentTurn(automaton.playerId) is not { } turn) return false;
        PlayAutomatonTurn(game, turn, automaton);
        var due = GetDueTime(game, automaton);
        var now = DateTime.UtcNow;
        var t = new SerializableDateTime(due > now ? now : due);
        RiziVariPlayerManager.GetRiziVariPlayer(automaton.playerId).LastSeen = t;
        game.lastTurnTime = t;
        PushNotificationsManager.CancelScheduledLocalNotification(GetGameLocalNotificationId(game));
        return true;
    }

    /// <summary>
    /// Writes the bot's hole: one sinking keyframe with drawn strokes and bonuses, seeded by the scores so far
    /// so a simulation draws the same hole. The strokes never pass the turn's limit, as no played turn can.
    /// </summary>
    public static void PlayAutomatonTurn(RiziVariGame game, Turn turn, Automaton automaton)
    {
        var seed = 0;
        foreach (var score in game.GetPlayerScores()) seed = unchecked(seed + score);
        GameRandom.InitState(seed);
        var strokes = Math.Max(1, automaton.minimumStrokeCount) + (automaton.strokeVariance > 0 ? GameRandom.Range(0, automaton.strokeVariance) : 0);
        if (turn.strokeLimit >= 1) strokes = Math.Min(strokes, turn.strokeLimit);
        var state = HoleState.Empty;
        var v = GameRandom.Value;
        var gem = Instance?.bonusGem;
        if (automaton.bonusGemChance >= v && gem is not null) state.specialBonuses.Add(gem.specialBonusId);
        var coins = automaton.maxCoinsCollected > 0 ? GameRandom.Range(0, automaton.maxCoinsCollected) : 0;
        state.bonusScore = coins * 100;
        state.strokeCount = strokes;
        turn.AddKeyframe(HoleKeyframe.FromValues(KeyframeType.EnterHole, 0), state);
    }

    /// <summary>After the local player's turn: a bot with no wait answers at once; others wait for their time.</summary>
    public static void PlayerTurnComplete(RiziVariGame game)
    {
        var automaton = GetGameAutomaton(game);
        if (automaton.TurnTimerHours <= 0)
        {
            UpdateGame(game);
            return;
        }
        UpdateAutomatonSpeedInfluence();
        UpdateGames();
    }

    public static void ForceUpdateGameForAutomaton(string automatonId)
    {
        var games = GamesManager.GetLocalGames();
        for (var i = games.Count - 1; i >= 0; i--)
            if (i < games.Count && games[i].gameType == RiziVariGame.GameType.SinglePlayer && games[i].playerIds.Contains(automatonId))
                UpdateGame(games[i], true);
    }

    public static void ScheduleLocalPushNotifications()
    {
        foreach (var game in GamesManager.GetLocalGames().ToList())
            if (IsAutomatonGame(game)) UpdateScheduledLocalPushNotifications(game);
    }

    /// <summary>Announces the bot's coming turn, and names the result when that turn ends the game.</summary>
    public static void UpdateScheduledLocalPushNotifications(RiziVariGame game)
    {
        var automaton = GetGameAutomaton(game);
        if (!TutorialFlowController.TutorialComplete && Instance is { automatons.Length: > 0 } && automaton.playerId == TutorialAutomaton.playerId) return;
        var id = GetGameLocalNotificationId(game);
        PushNotificationsManager.CancelScheduledLocalNotification(id);
        var me = LocalPlayer.GetPlayerId();
        var challengeForBot = SinglePlayerGameController.IsChallenge(game) && !SinglePlayerGameController.IsChallengeForPlayer(game, me);
        if (game.CanTakeTurn(me) && !challengeForBot) return;
        var name = automaton.publicProfile.displayName ?? "";
        var desc = new NotificationDescription
        {
            id = id,
            channel = NotificationChannel,
            notifyLocalTime = GetDueTime(game, automaton).ToLocalTime(),
            body = LocalisationManager.GetLocalisedString("ID_TURN_NOTIFICATION_TEXT", [name]),
        };
        if (game.GetTurnsForPlayer(me).Count >= game.course.Count && game.GetTurnsForPlayer(me).Count > 0)
        {
            var botTurns = game.GetTurnsForPlayer(automaton.playerId).Count;
            var simulated = new Turn(game, game.GetPlayerIndex(automaton.playerId), botTurns, Constants.RiziVariRules.StrokeLimit);
            PlayAutomatonTurn(game, simulated, automaton);
            var mine = game.GetScoreForPlayer(me);
            var theirs = game.GetScoreForPlayer(automaton.playerId) + simulated.GetTurnScore();
            var result = theirs == mine ? "TIED" : theirs < mine ? "WON" : "LOST";
            desc.title = LocalisationManager.GetLocalisedString("ID_GAME_COMPLETE_NOTIFICATION_HEADING_" + result, [name]);
            desc.body = LocalisationManager.GetLocalisedString("ID_GAME_COMPLETE_NOTIFICATION_TEXT_" + result, [name]);
        }
        PushNotificationsManager.ScheduledLocalNotification(desc);
    }
}
