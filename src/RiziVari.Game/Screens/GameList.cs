using RiziVari.Game.Core.Sound;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Notifications;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using static RiziVari.Game.Core.Config.Constants.ChilliConnect;
using MinimalMatch = RiziVari.Backend.Contracts.Matches.MinimalMatch;

namespace RiziVari.Game.Screens;

/// <summary>
/// The main menu's list of every game the player is in or has played, rebuilt whenever the games store
/// changes, in fixed sections under their headers. Pulling it down refreshes it; it also refreshes by
/// itself on a new app session, when another part of the game raises <see cref="SetForceAutoRefresh"/>,
/// and while a game has expired. The row order is <see cref="Plan"/>; the refreshes are in GameList.Refresh.cs.
/// </summary>
public sealed partial class GameList : Behaviour
{
    public SceneObject? refreshObject;
    public SceneObject? refreshingIcon;
    public SceneObject? pullToRefreshIcon;
    public UiRect? listContent;
    public SceneObject? entryTemplate;
    public SceneObject? minimalMatchEntry;
    public SoundEffectDefinition? refreshStart;
    public SoundEffectDefinition? pulldownStart;
    public SceneObject? yourTurnHeader;
    public SceneObject? matchOfTheDayHeader;
    public SceneObject? challengesHeader;
    public SceneObject? suggestionsHeader;
    public SceneObject? theirTurnHeader;
    public SceneObject? rematchHeader;
    public SceneObject? finishedHeader;
    public SceneObject? resultsHeader;
    public SceneObject? notifications;
    public SceneObject? noActiveGames;
    public List<SceneObject> suggestions = new();

    private readonly List<SceneObject?> headers = new();
    private bool hasStarted;
    private bool subscribed;

    /// <summary>The sections in the order their headers are listed.</summary>
    public enum Section
    {
        YourTurn = 0,
        MatchOfTheDay = 1,
        Challenges = 2,
        Suggestions = 3,
        TheirTurn = 4,
        Rematch = 5,
        Finished = 6,
        Results = 7,
    }

    /// <summary>One planned row: a game record or an online match, its section, and whether it offers a rematch.</summary>
    public readonly record struct Row(RiziVariGame? Game, Section Section, bool IsRematch, MinimalMatch? Match = null)
    {
        public string Name => Match?.MatchId ?? Game?.gameId ?? "";
    }

    protected override void Start()
    {
        FillHeaders();
        lastSessionRefresh = SessionManager.Session;
        LocalPlayer.onLoggedIn += OnLoggedIn;
        hasStarted = true;
        Enable();
    }

    protected override void OnEnable()
    {
        if (hasStarted) Enable();
    }

    private void Enable()
    {
        if (!subscribed)
        {
            GamesManager.onGamesListChanged += OnGamesListChanged;
            subscribed = true;
        }
        RePopulateUI();
        ShowPullHint();
        PushNotificationsManager.onPushEnabledChanged -= DisplayNotificationsSuggestion;
        PushNotificationsManager.onPushEnabledChanged += DisplayNotificationsSuggestion;
    }

    protected override void OnDisable()
    {
        GamesManager.onGamesListChanged -= OnGamesListChanged;
        PushNotificationsManager.onPushEnabledChanged -= DisplayNotificationsSuggestion;
        subscribed = false;
    }

    protected override void OnDestroy() => LocalPlayer.onLoggedIn -= OnLoggedIn;

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) DisplayNotificationsSuggestion();
    }

    private void OnLoggedIn() => firstStart = true;

    private void OnGamesListChanged() => RePopulateUI();

    // Also before the start: a rebuild without them would take the headers for rows and destroy them.
    private void FillHeaders()
    {
        if (headers.Count > 0) return;
        headers.AddRange([yourTurnHeader, matchOfTheDayHeader, challengesHeader, suggestionsHeader, theirTurnHeader, rematchHeader, finishedHeader, resultsHeader]);
    }

    public SceneObject? GetHeader(Section section) => (int)section < headers.Count ? headers[(int)section] : null;

    /// <summary>
    /// The rows in display order with their sections. Nothing is sorted: each pass walks its source
    /// in its own order; online matches and local games take turns section by section.
    /// </summary>
    public static List<Row> Plan()
    {
        var me = LocalPlayer.GetPlayerId();
        var local = GamesManager.GetLocalGames();
        var unseen = GamesManager.GetUnseenMatchResults();
        var history = GamesManager.GetMatchHistory();
        var matches = GamesManager.GetMinimalMatches();
        var rows = new List<Row>();
        var lastToFirst = Enumerable.Range(0, local.Count).Reverse().Select(i => local[i]).ToList();
        var matchesLastToFirst = Enumerable.Range(0, matches.Count).Reverse().Select(i => matches[i]).ToList();
        bool Single(RiziVariGame g) => g.gameType == RiziVariGame.GameType.SinglePlayer;
        void Matches(Section section, Func<MinimalMatch, bool> taken)
        {
            foreach (var m in matchesLastToFirst)
                if (taken(m)) rows.Add(new Row(null, section, false, m));
        }

        foreach (var m in unseen) rows.Add(new Row(m.game, Section.Results, false));
        Matches(Section.YourTurn, m => m.CanSubmitTurn && !ChilliConnectHelper.IsChallengeForLocalPlayer(m));
        foreach (var g in lastToFirst)
            if (Single(g) && g.CanTakeTurn(me) && !SinglePlayerGameController.IsChallenge(g)) rows.Add(new Row(g, Section.YourTurn, false));
        Matches(Section.Challenges, ChilliConnectHelper.IsChallengeForLocalPlayer);
        foreach (var g in lastToFirst)
            if (Single(g) && SinglePlayerGameController.IsChallenge(g) && SinglePlayerGameController.IsChallengeForPlayer(g, me))
                rows.Add(new Row(g, Section.Challenges, false));
        foreach (var g in lastToFirst)
            if (!Single(g)) rows.Add(new Row(g, Section.YourTurn, false));
        Matches(Section.YourTurn, m => m.State == MatchStates.COMPLETED);
        foreach (var g in lastToFirst)
            if (Single(g) && g.IsComplete) rows.Add(new Row(g, Section.YourTurn, false));
        Matches(Section.TheirTurn, m => !m.CanSubmitTurn && m.State != MatchStates.COMPLETED && !ChilliConnectHelper.IsChallengeForLocalPlayer(m));
        foreach (var g in lastToFirst)
            if (Single(g) && !g.IsComplete && (SinglePlayerGameController.IsChallenge(g)
                    ? !SinglePlayerGameController.IsChallengeForPlayer(g, me) : !g.CanTakeTurn(me)))
                rows.Add(new Row(g, Section.TheirTurn, false));
        // The suggestions come here (AddSuggestions), placed by the rebuild since they are scene objects.
        AddRematches(rows, history, me);
        foreach (var m in history)
            if (!unseen.Exists(u => u.MatchId == m.MatchId)) rows.Add(new Row(m.game, Section.Finished, false));
        return rows;
    }

    /// <summary>Index in <see cref="Plan"/> before which the suggestions go: after the their-turn rows.</summary>
    public static int SuggestionsIndex(List<Row> rows)
    {
        var i = rows.FindIndex(r => r.Section is Section.Rematch or Section.Finished);
        return i < 0 ? rows.Count : i;
    }

    /// <summary>One offer per opponent, for the newest finished game with him, unless a game with those players is going on.</summary>
    private static void AddRematches(List<Row> rows, List<RiziVariMatchGame> history, string me)
    {
        var offered = new List<string>();
        foreach (var m in history)
        {
            var ids = m.game.playerIds;
            if (ids.Any(id => id != me && offered.Contains(id))) continue;
            if (!GameAndMatchPlayerHelper.CanRematch(m.game)) continue;
            rows.Add(new Row(m.game, Section.Rematch, true));
            offered.AddRange(ids);
        }
    }

    public static int GetActiveGameCount() => GamesManager.GetLocalGames().Count + GamesManager.GetMinimalMatches().Count;

    public void RePopulateUI()
    {
        FillHeaders();
        ClearGameList();
        if (!listContent.Exists()) return;
        var rows = Plan();
        var suggestionsAt = SuggestionsIndex(rows);
        for (var i = 0; i <= rows.Count; i++)
        {
            if (i == suggestionsAt) AddSuggestions();
            if (i == rows.Count) break;
            AddGameRow(rows[i]);
        }
    }

    private void ClearGameList()
    {
        notifications?.SetActive(false);
        noActiveGames?.SetActive(false);
        foreach (var h in headers) h?.SetActive(false);
        foreach (var s in suggestions) s.SetActive(false);
        if (!listContent.Exists()) return;
        var children = listContent!.Transform.Children.ToList();
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].SceneObject;
            if (child == refreshObject || child == noActiveGames || child == notifications || headers.Contains(child) || suggestions.Contains(child)) continue;
            SceneObject.DestroyImmediate(child);
        }
    }

    private void AddGameRow(Row row)
    {
        var template = row.Match is null ? entryTemplate : minimalMatchEntry;
        if (template is null || !listContent.Exists()) return;
        var created = SceneObject.Instantiate(template, listContent!.Transform);
        created.SetActive(true);
        created.Transform.SetAsLastSibling();
        if (row.Match is { } match) created.GetComponent<MinimalMatchListEntry>()?.Initialise(match);
        else if (created.GetComponent<GameListEntry>() is { } entry && row.Game is { } game)
        {
            if (row.IsRematch) entry.InitialiseRematch(game);
            else entry.Initialise(game);
        }
        PlaceHeader(GetHeader(row.Section), created);
    }

    /// <summary>A hidden header takes the colour of its first row and goes just before it; once per rebuild.</summary>
    private static void PlaceHeader(SceneObject? header, SceneObject firstRow)
    {
        if (header is null || header.ActiveSelf) return;
        var rowImage = firstRow.GetComponent<Image>();
        var headerImage = header.GetComponent<Image>();
        if (rowImage is not null && headerImage is not null) headerImage.Color = rowImage.Color;
        header.SetActive(true);
        // The row was just put last, so the header goes last and the row after it.
        header.Transform.SetAsLastSibling();
        firstRow.Transform.SetAsLastSibling();
    }

    private void AddSuggestions()
    {
        if (GetActiveGameCount() < 1 && noActiveGames is not null)
        {
            noActiveGames.SetActive(true);
            noActiveGames.Transform.SetAsLastSibling();
        }
        DisplayNotificationsSuggestion();
        for (var i = 0; i < suggestions.Count; i++)
        {
            suggestions[i].SetActive(true);
            suggestions[i].Transform.SetAsLastSibling();
            if (i == 0) PlaceHeader(suggestionsHeader, suggestions[i]);
        }
    }

    /// <summary>Only ever shows the row; the next rebuild hides it.</summary>
    public void DisplayNotificationsSuggestion()
    {
        if (notifications is null || PushNotificationsManager.IsPushEnabled() || GetActiveGameCount() <= 0) return;
        notifications.SetActive(true);
        notifications.Transform.SetAsLastSibling();
    }
}
