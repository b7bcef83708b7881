using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Games;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Pickups;

namespace RiziVari.Game.Screens;

/// <summary>One hole of a player's row: its score and badges; a tap replays the turn when it has a replay.</summary>
public sealed class HoleEntry : Behaviour
{
    public Label? score;
    public Label? holeNumber;
    public Label? strokeBadge;
    public Label? bonusBadge;
    public Button? replayButton;
    public SceneObject? replayMark;

    private RiziVariGame? game;
    private int holeIndex;
    private int playerIndex;

    protected override void Awake() => replayButton?.OnClick.AddListener(OnClick);

    public void Display(RiziVariGame shown, int player, int hole)
    {
        game = shown;
        playerIndex = player;
        holeIndex = hole;
        if (holeNumber.Exists()) holeNumber!.Text = (hole + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var turn = shown.GetTurnForPlayerOnHoleIndex(player, hole);
        var replay = shown.HasReplayForPlayerOnHoleIndex(player, hole);
        if (replayButton.Exists()) replayButton!.Interactable = replay;
        if (replayMark.Exists()) replayMark!.SetActive(replay);
        var complete = turn is { Complete: true };
        if (score.Exists()) score!.Text = complete ? Scorecard.FormatScore(shown.GetScoreForPlayerOnHoleIndex(shown.playerIds[player], hole)) : "-";
        var strokes = complete ? turn!.GetStrokeCount() + (turn.BallSunk ? 0 : 1) : 0;
        var strokeId = complete ? GetStrokeBadgeStringId(strokes) : "";
        if (strokeBadge.Exists()) strokeBadge!.Text = strokeId.Length > 0 ? LocalisationManager.GetLocalisedString(strokeId) : "";
        var bonuses = complete ? turn!.HoleState.specialBonuses?.Count(SpecialBonusManager.SpecialBonusExists) ?? 0 : 0;
        if (bonusBadge.Exists()) bonusBadge!.Text = new string('\u2605', Math.Min(bonuses, 3));
    }

    public const string ReplayScreenName = ReplayGameController.ReplayScreenName;

    /// <summary>Replays the turn with nothing of the menus over the course; the replay's end brings the card back.</summary>
    public void OnClick()
    {
        if (game is null || !game.HasReplayForPlayerOnHoleIndex(playerIndex, holeIndex)) return;
        GetComponentInParent<Menu>()?.Manager?.TransitionToMenu(ReplayScreenName, MenuStackOptions.Clear);
        ReplayGameController.StartReplay(game, playerIndex, holeIndex);
    }

    public static string GetStrokeBadgeStringId(int shotCount) => shotCount switch
    {
        1 => "ID_ICON_HOLE_IN_ONE",
        2 => "ID_ICON_ALBATROSS",
        3 => "ID_ICON_EAGLE",
        4 => "ID_ICON_BIRDIE",
        5 => "ID_ICON_PAR",
        6 => "ID_ICON_BOGIE",
        7 => "ID_ICON_DOUBLE_BOGIE",
        8 => "ID_ICON_TRIPLE_BOGIE",
        _ => "",
    };

    /// <summary>
    /// The stroke name, score and bonus icons of a finished turn; "-" otherwise. Spaced with plain spaces: the
    /// labels draw text as it stands, so spacing markup would show.
    /// </summary>
    public static string GetDetailedScoreString(Turn? turn)
    {
        if (turn is not { Complete: true }) return "-";
        var id = GetStrokeBadgeStringId(turn.GetStrokeCount());
        var text = (id.Length > 0 ? LocalisationManager.GetLocalisedString(id) + " " : "") + Scorecard.FormatScore(turn.GetTurnScore());
        var icons = "";
        foreach (var bonus in turn.HoleState.specialBonuses ?? [])
            if (SpecialBonusManager.GetSpecialBonusById(bonus) is { } known) icons += LocalisationManager.GetLocalisedString(known.iconString);
        return icons.Length > 0 ? text + " " + icons : text;
    }
}
