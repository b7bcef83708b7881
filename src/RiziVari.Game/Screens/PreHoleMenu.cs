/*
 * DisplayGame fills the menu for a game and stores the callback; a button press then passes the
 * player's index to it. That index is a position in the game's playerIds, and button i stands for
 * player i throughout.
 */
using System.Globalization;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Screens;

/// <summary>Before each local hole: who plays now. One button per player who may play the hole.</summary>
public sealed class PreHoleMenu : Menu
{
    public Label? holeText;
    public List<Button> playerButtons = new();

    private RiziVariGame? game;
    private Action<int>? onPlayer;

    public RiziVariGame? Game => game;

    protected override void Awake()
    {
        for (var i = 0; i < playerButtons.Count; i++)
        {
            // A copy per button: the lambda would otherwise share i and see its final value. The
            // listener reads onPlayer when pressed, so DisplayGame can swap the callback without
            // adding listeners.
            var index = i;
            playerButtons[i].OnClick.AddListener(() => onPlayer?.Invoke(index));
        }
    }

    /// <summary>Players who may play the current hole, in the game's order: those who have not played it yet.</summary>
    public static List<int> PlayersOffered(RiziVariGame shown)
    {
        var offered = new List<int>();
        for (var i = 0; i < shown.playerIds.Count; i++)
            if (shown.CanTakeTurn(shown.playerIds[i])) offered.Add(i);
        return offered;
    }

    public void DisplayGame(RiziVariGame shown, Action<int> playerSelected)
    {
        game = shown;
        onPlayer = playerSelected;
        // The hole index counts from 0 and the text from 1: index 2 of 9 holes reads 3 and 9.
        if (holeText.Exists())
            holeText!.Text = LocalisationManager.GetLocalisedString("ID_PRE_HOLE_HOLE",
                [(shown.CurrentHoleIndex() + 1).ToString(CultureInfo.InvariantCulture), shown.course.Count.ToString(CultureInfo.InvariantCulture)]);
        var offered = PlayersOffered(shown);
        for (var i = 0; i < playerButtons.Count; i++)
        {
            // Hides players who have had this hole and buttons beyond the player count. With 4
            // buttons, 3 players and player 1 done, offered is 0 and 2, so buttons 1 and 3 are
            // hidden.
            var shownHere = offered.Contains(i);
            playerButtons[i].SceneObject.SetActive(shownHere);
            if (!shownHere) continue;
            var label = playerButtons[i].SceneObject.GetComponentInChildren<Label>(true);
            if (label is not null)
                label.Text = LocalisationManager.GetLocalisedString("ID_PRE_HOLE_PLAYER", [RiziVariPlayerManager.GetRiziVariPlayer(shown.playerIds[i]).DisplayName]);
        }
        TransitionToMenu(MenuStackOptions.Pop);
    }
}
