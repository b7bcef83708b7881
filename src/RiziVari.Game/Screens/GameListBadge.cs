/*
 * Keeps a menu badge equal to the online turns plus unseen results: OnEnable subscribes to list
 * changes and draws once to catch up, and OnDisable unsubscribes.
 */
using RiziVari.Game.Online.Matches;

namespace RiziVari.Game.Screens;

/// <summary>The count of games waiting for the player, on the menu; hidden at nought.</summary>
public sealed class GameListBadge : Behaviour
{
    public const int MaxShown = 99;

    public Label? counter;

    protected override void Awake() => counter ??= SceneObject.GetComponentInChildren<Label>(true);

    protected override void OnEnable()
    {
        GamesManager.onGamesListChanged += UpdateUI;
        UpdateUI();
    }

    protected override void OnDisable() => GamesManager.onGamesListChanged -= UpdateUI;

    /// <summary>
    /// The cap applies to the sum: 70 turns and 40 results give 99.
    /// </summary>
    public static int Count() => Math.Min(MaxShown, GamesManager.GetOnlineTurnsAvailable() + GamesManager.GetUnseenMatchResults().Count);

    public void UpdateUI()
    {
        var n = Count();
        if (counter.Exists()) counter!.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Switches the first child, not this object, so the badge keeps its subscription.
        if (SceneObject.Transform.ChildCount > 0) SceneObject.Transform.GetChild(0).SceneObject.SetActive(n != 0);
    }
}
