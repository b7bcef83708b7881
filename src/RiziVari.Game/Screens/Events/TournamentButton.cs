/*
 * Finds the leaderboard screen by the menu name in the event's definition, through the manager of
 * the enclosing menu, and passes it that definition on a tap.
 */
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Events.Tournaments;

namespace RiziVari.Game.Screens.Events;

/// <summary>Opens the leaderboard screen of its event; hidden while the event is not live.</summary>
public sealed class TournamentButton : Behaviour
{
    public TournamentDefinition? tournamentDefinition;

    private Menu? menuParent;

    protected override void Awake()
    {
        menuParent = GetComponentInParent<Menu>();
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(OnClick);
    }

    protected override void OnEnable()
    {
        // Tested only on enabling: once hidden, the object has to be activated from elsewhere
        // before the test runs again.
        if (Target() is null || Tournament.GetTournament(tournamentDefinition) is null) SceneObject.SetActive(false);
    }

    private TournamentMenu? Target() =>
        tournamentDefinition is null ? null : menuParent?.Manager?.GetMenuInstance(tournamentDefinition.tournamentMenuName)?.GetComponent<TournamentMenu>();

    public void OnClick()
    {
        if (Target() is { } menu && tournamentDefinition is not null) menu.Show(tournamentDefinition);
    }
}
