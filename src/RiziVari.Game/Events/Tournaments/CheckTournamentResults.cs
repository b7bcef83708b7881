/*
 * Calls Tournament.ShowAvailableResults when the component is enabled and, if
 * showOnTournamentReset is set, again on each seed update of the tournaments found at that time.
 */
namespace RiziVari.Game.Events.Tournaments;

/// <summary>Shows the final results of the events' previous periods where it is enabled.</summary>
public sealed class CheckTournamentResults : Behaviour
{
    public bool showOnTournamentReset;

    /// <summary>
    /// OnDisable unsubscribes from just these, whatever GetTournaments returns or the flag says by
    /// then.
    /// </summary>
    private readonly List<Tournament> followed = new();

    protected override void OnEnable()
    {
        ShowResults();
        if (!showOnTournamentReset) return;
        foreach (var t in Tournament.GetTournaments())
        {
            t.onTournamentSeedUpdated += ShowResults;
            followed.Add(t);
        }
    }

    protected override void OnDisable()
    {
        foreach (var t in followed) t.onTournamentSeedUpdated -= ShowResults;
        followed.Clear();
    }

    public void ShowResults() => Tournament.ShowAvailableResults();
}
