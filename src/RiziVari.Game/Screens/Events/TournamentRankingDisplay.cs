using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Events.Tournaments;

namespace RiziVari.Game.Screens.Events;

/// <summary>
/// A ranking text whose computed tokens are evaluated again on every scores update of its event.
/// The banners that hold it are themselves part of the event's definition, so a banner names its event
/// by leaderboard key rather than by a reference back to the definition.
/// </summary>
public sealed class TournamentRankingDisplay : Behaviour
{
    public TournamentDefinition? tournamentDefinition;
    /// <summary>The event's leaderboard key (release or development); used when no definition is set.</summary>
    public string tournamentKey = "";
    public LocalisedText? translator;

    private Tournament? tournament;

    protected override void Awake()
    {
        translator ??= GetComponent<LocalisedText>();
        Find();
    }

    protected override void OnEnable()
    {
        Find();
        if (tournament is not null) tournament.onTournamentScoresUpdated += RefreshUI;
    }

    protected override void OnDisable()
    {
        if (tournament is not null) tournament.onTournamentScoresUpdated -= RefreshUI;
    }

    public void RefreshUI()
    {
        if (translator.Exists()) translator!.Retranslate();
    }

    private void Find() => tournament ??= tournamentDefinition is not null ? Tournament.GetTournament(tournamentDefinition) : FindByKey(tournamentKey);

    private static Tournament? FindByKey(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        return Tournament.GetTournaments().FirstOrDefault(t => t.Exists() && t.definition is { } d
            && (string.Equals(d.leaderboardKey, key, StringComparison.Ordinal) || string.Equals(d.leaderboardDevelopmentKey, key, StringComparison.Ordinal)));
    }
}
