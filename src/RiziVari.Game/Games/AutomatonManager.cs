using System.Collections;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Core.Singletons;
using RiziVari.Game.Golf.Pickups;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Screens;

namespace RiziVari.Game.Games;

/// <summary>
/// The bot roster and everything bots do: their turns when due, their pace, the notifications that
/// announce them, nudges and expiry. Turns are in AutomatonManager.Turns.cs.
/// </summary>
public sealed partial class AutomatonManager : SingletonComponent<AutomatonManager>
{
    public const string AutomatonPlayerPrefix = RiziVariPlayerManager.AutomatonPlayerPrefix;
    public const string NotificationChannel = "new_turn";

    /// <summary>The roster: 0 the tutorial's first opponent, 1 its start-game bot, 2 its challenge bot; 1 on may be drawn.</summary>
    public Automaton[] automatons = [];
    public SpecialBonus? bonusGem;

    protected override void OnAwake()
    {
        for (var i = 0; i < automatons.Length; i++)
            if (automatons[i].playerId is null || !automatons[i].playerId.Contains(AutomatonPlayerPrefix, StringComparison.Ordinal))
                automatons[i].playerId = AutomatonPlayerPrefix + automatons[i].playerId;
        LocalPlayer.onLoggedIn += LoadAutomatonProfiles;
        LoadAutomatonProfiles();
    }

    protected override void OnDestroy()
    {
        LocalPlayer.onLoggedIn -= LoadAutomatonProfiles;
        base.OnDestroy();
    }

    private void LoadAutomatonProfiles()
    {
        foreach (var a in automatons)
        {
            var profile = RiziVariPlayerProfile.Default;
            profile.playerId = a.playerId;
            profile.publicProfile = a.publicProfile;
            RiziVariPlayerManager.UpdatePlayerProfile(profile);
        }
    }

    private static Automaton[] Roster => Instance?.automatons ?? [];

    public static Automaton TutorialAutomaton => Roster[0];

    public static Automaton TutorialStartGameAutomaton => Roster[1];

    public static Automaton TutorialChallengeAutomaton => Roster[2];

    /// <summary>
    /// A bot drawn from the roster past the tutorial's first opponent; a roster of one has only that one to give.
    /// </summary>
    /// <exception cref="InvalidOperationException">The roster is empty (or there is no manager).</exception>
    public static Automaton GetRandomAutomatonPlayer()
    {
        var roster = Roster;
        if (roster.Length == 0) throw new InvalidOperationException("AutomatonManager: the bot roster is empty; no bot can be drawn.");
        return roster.Length == 1 ? roster[0] : roster[GameRandom.Range(1, roster.Length)];
    }

    public static Automaton GetAutomaton(string? automatonId)
    {
        foreach (var a in Roster)
            if (a.playerId == automatonId) return a;
        return GetRandomAutomatonPlayer();
    }

    /// <summary>Whether a finished game against the bot offers a rematch; no roster, no bot to play again.</summary>
    public static bool OffersRematch(string? automatonId) => Roster.Length > 0 && GetAutomaton(automatonId).offerRematch;

    public static bool IsAutomaton(string? automatonId) => automatonId?.Contains(AutomatonPlayerPrefix, StringComparison.Ordinal) ?? false;

    public static bool HasAutomatonPlayer(IEnumerable<string> playerIds) => playerIds.Any(IsAutomaton);

    public static bool IsAutomatonGame(RiziVariGame? game) =>
        game is not null && game.gameType == RiziVariGame.GameType.SinglePlayer && HasAutomatonPlayer(game.playerIds);

    public static List<RiziVariGame> GetAutomatonGames() => GamesManager.GetLocalGames().FindAll(g => g.gameType == RiziVariGame.GameType.SinglePlayer);

    /// <summary>The game's bot: its first player who is not the local player.</summary>
    public static Automaton GetGameAutomaton(RiziVariGame game) => GetAutomaton(BotId(game));

    private static string BotId(RiziVariGame game) => GameAndMatchPlayerHelper.GetBestOpponentPlayerId(game.playerIds, LocalPlayer.GetPlayerId());

    public static DateTime GetDueTime(RiziVariGame game, Automaton automaton) =>
        game.lastTurnTime.AsDateTime().ToUniversalTime().AddHours(automaton.TurnTimerHours);

    /// <summary>Influence grows with the finished bot games in the history, past the first two.</summary>
    public static void UpdateAutomatonSpeedInfluence()
    {
        Automaton.Influence = MathF.Max(0, GamesManager.GetMatchHistoryWithAutomaton().Count - 2);
        Automaton.MaxInfluence = 10;
    }

    public static bool HasGameExpired(RiziVariGame game) =>
        game.TurnTimeLeft <= TimeSpan.Zero && (!game.CanTakeTurn(BotId(game)) || !game.HasTurns);

    public static bool HaveAnyAutomatonGamesExpired()
    {
        var games = GamesManager.GetLocalGames();
        for (var i = games.Count - 1; i >= 0; i--)
            if (games[i].gameType == RiziVariGame.GameType.SinglePlayer && HasGameExpired(games[i])) return true;
        return false;
    }

    public static int GetGameLocalNotificationId(RiziVariGame game) => PlayerIdHash.Compute(game.gameId);

    /// <summary>
    /// Hours still to wait for the bot, always within 0..timer: a negative timer waits nothing, and a last
    /// turn time in the future (a clock change) counts as no time elapsed.
    /// </summary>
    public static double GetRemainingWaitHours(DateTime lastTurnTimeUtc, DateTime nowUtc, double timerHours)
    {
        if (timerHours <= 0) return 0;
        var elapsed = Math.Max(0, (nowUtc - lastTurnTimeUtc).TotalHours);
        return Math.Clamp(timerHours - elapsed, 0, timerHours);
    }

    /// <summary>Brings the bot's turn 75 % to 95 % of the remaining wait closer.</summary>
    public static void NudgeGame(RiziVariGame game)
    {
        if (!IsAutomatonGame(game)) return;
        var opponent = GameAndMatchPlayerHelper.GetBestOpponentPlayerData(game, LocalPlayer.GetPlayerId());
        opponent.RecordNudge();
        var automaton = GetAutomaton(opponent.PlayerId);
        var remaining = GetRemainingWaitHours(game.lastTurnTime.AsDateTime().ToUniversalTime(), DateTime.UtcNow, automaton.TurnTimerHours);
        var r = GameRandom.Range(0.75f * (float)remaining, 0.95f * (float)remaining);
        game.lastTurnTime = new SerializableDateTime(game.lastTurnTime.AsDateTime().ToUniversalTime().AddHours(-r));
        GamesManager.SaveGame(game);
        UpdateScheduledLocalPushNotifications(game);
    }

    /// <summary>Waits for the earliest bot that owes a turn, then has the game list refresh, which plays it.</summary>
    private IEnumerator ScheduleGamesUpdate()
    {
        var games = GetAutomatonGames();
        games.Sort((a, b) => GetDueTime(a, GetGameAutomaton(a)).CompareTo(GetDueTime(b, GetGameAutomaton(b))));
        foreach (var game in games)
        {
            if (game.IsComplete || game.CanTakeTurn(LocalPlayer.GetPlayerId())) continue;
            // A bot that never answers on its own is not waited for, or the wait would come round every second.
            if (GetGameAutomaton(game).TurnTimerHours < 0) continue;
            var wait = Math.Max(0, (GetDueTime(game, GetGameAutomaton(game)) - DateTime.UtcNow).TotalSeconds);
            yield return new WaitRealSeconds(wait + 1);
            GameList.forceAutoRefresh = true;
            // Until the game list exists, its refresh's last step is taken here.
            UpdateGames();
            yield break;
        }
    }
}
