using RiziVari.Game.Events.Tournaments;

namespace RiziVari.Game.Screens.Events;

/// <summary>Shows itself exactly while its event can be entered free; it keeps following while hidden.</summary>
public sealed class TournamentFreeEntryBanner : Behaviour
{
    public TournamentDefinition? tournamentDefinition;

    private Tournament? tournament;
    private bool started;

    // Runs once, even while the banner is hidden, so that it can show itself again.
    public void Follow()
    {
        if (started) return;
        started = true;
        tournament = Tournament.GetTournament(tournamentDefinition);
        if (tournament is not null) tournament.onTournamentScoresUpdated += UpdateVisibility;
        UpdateVisibility();
    }

    protected override void Start() => Follow();

    protected override void OnDestroy()
    {
        if (tournament is not null) tournament.onTournamentScoresUpdated -= UpdateVisibility;
    }

    public void UpdateVisibility()
    {
        if (tournament is null) return;
        SceneObject.SetActive(tournament.HasFreeEntry());
    }
}
