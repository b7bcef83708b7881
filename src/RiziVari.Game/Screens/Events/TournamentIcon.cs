using RiziVari.Game.Events.Tournaments;

namespace RiziVari.Game.Screens.Events;

/// <summary>The event's picture; a King of the World event shows the world of the current period.</summary>
public sealed class TournamentIcon : Behaviour
{
    public TournamentDefinition? tournamentDefinition;
    public Image? image;

    private Tournament? tournament;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        Follow();
    }

    protected override void OnEnable()
    {
        Follow(); // the events may be created after the menu that shows this icon
        UpdateIcon();
    }

    private void Follow()
    {
        if (tournament is not null) return;
        tournament = Tournament.GetTournament(tournamentDefinition);
        // A new period can bring a new world.
        if (tournament is not null) tournament.onTournamentSeedUpdated += UpdateIcon;
    }

    protected override void OnDestroy()
    {
        if (tournament is not null) tournament.onTournamentSeedUpdated -= UpdateIcon;
        tournament = null;
    }

    public void UpdateIcon()
    {
        // Without a live event the icon keeps its picture.
        if (!image.Exists() || tournament is null) return;
        image!.Sprite = tournament.GetIcon();
    }
}
