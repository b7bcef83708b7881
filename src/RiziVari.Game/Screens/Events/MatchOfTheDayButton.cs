using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Widgets;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;
using MinimalMatch = RiziVari.Backend.Contracts.Matches.MinimalMatch;

namespace RiziVari.Game.Screens.Events;

/// <summary>
/// One match of the day waiting for the player: the opponent and the time left. Tapping it opens the
/// challenge screen; the button goes away once its match leaves the games store or times out.
/// </summary>
public sealed class MatchOfTheDayButton : Behaviour
{
    public PlayerDisplay opponent = new();
    public Label? timer;
    public string matchId = "";
    public Button? button;
    public Label? opponentInitial;

    private bool subscribed;
    private bool removed;

    public bool Removed => removed;

    /// <summary>Clock of the time left; tests move it.</summary>
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    static MatchOfTheDayButton() => Engine.ResetHooks += () => UtcNow = () => DateTime.UtcNow;

    protected override void Awake() => button?.OnClick.AddListener(OnClick);

    protected override void OnEnable()
    {
        if (subscribed) return;
        GamesManager.onGamesListChanged += Refresh;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        GamesManager.onGamesListChanged -= Refresh;
        subscribed = false;
    }

    protected override void OnDestroy()
    {
        GamesManager.onGamesListChanged -= Refresh;
        opponent.Release();
    }

    public void Display(MinimalMatch minimalMatch)
    {
        matchId = minimalMatch.MatchId;
        var shown = GameAndMatchPlayerHelper.GetBestOpponentPlayerData(minimalMatch, LocalPlayer.GetPlayerId());
        opponent.Display(shown);
        if (opponent.displayName.Exists() && opponent.displayName!.Text.Length == 0) opponent.displayName.Text = shown.DisplayName;
        if (opponentInitial.Exists())
            opponentInitial!.Text = shown.DisplayName.Length > 0 ? char.ToUpperInvariant(shown.DisplayName[0]).ToString() : "";
        Refresh();
    }

    protected override void Frame() => Refresh();

    /// <summary>The time left of the match, from the stored game once there is one; gone matches remove the button.</summary>
    public void Refresh()
    {
        if (removed) return;
        if (matchId.Length == 0 || GamesManager.GetMinimalMatch(matchId) is not { } entry)
        {
            Remove();
            return;
        }
        var text = "";
        var now = UtcNow();
        if (entry.WaitingTimeout is { } waiting) text = TimeLeft(DateTime.SpecifyKind(waiting.Expires, DateTimeKind.Utc) - now);
        if (GamesManager.GetMatchGame(matchId) is { } stored)
        {
            if (stored.IsTimedOut())
            {
                Remove();
                return;
            }
            text = TimeLeft(stored.timeout.AsDateTime().ToUniversalTime() - now);
        }
        if (!timer.Exists()) return;
        timer!.Text = text;
        timer.SceneObject.SetActive(text.Length > 0);
    }

    private void Remove()
    {
        removed = true;
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>One or two parts, counting down: "1h 20m".</summary>
    public static string TimeLeft(TimeSpan left) =>
        LocalisationManager.GetTimerString(left, CountingDirection.Down, 1, 2, "ID_ICON_TIMER_SIMPLE");

    public void OnClick()
    {
        if (GamesManager.GetMinimalMatch(matchId) is not { } entry || !ChilliConnectHelper.IsChallengeForLocalPlayer(entry)) return;
        CasualVsGameController.PromptAcceptChallenge(entry);
    }
}
