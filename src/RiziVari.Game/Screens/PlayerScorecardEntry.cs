/*
 * The scorecard fills a row in steps: Display first, then at most one badge method, then
 * ShowScores. Hole cells are copies of a template placed under scoresGroup, and Holes reads them
 * back from there.
 */
using RiziVari.Game.Games;
using RiziVari.Game.Screens.Friends;

namespace RiziVari.Game.Screens;

/// <summary>A player's row of the scorecard: who, the result badge, the total and one cell per hole.</summary>
public sealed class PlayerScorecardEntry : Behaviour
{
    public PlayerBadge? playerDisplay;
    public SceneObject? scoresGroup;
    public SceneObject? winnerBadge;
    public SceneObject? tieBadge;
    public SceneObject? forfeitBadge;
    public TotalEntry? total;
    public SceneObject? holeEntryTemplate;
    public AddFriendButton? addFriendButton;

    public void Display(string playerId)
    {
        // Hidden first, so a badge must be shown after Display, not before.
        foreach (var badge in new[] { winnerBadge, tieBadge, forfeitBadge })
            if (badge.Exists()) badge!.SetActive(false);
        playerDisplay?.Show(playerId);
        if (addFriendButton.Exists()) addFriendButton!.Initialise(playerId);
    }

    public void ShowWinnerBadge() => winnerBadge?.SetActive(true);

    public void ShowTieBadge() => tieBadge?.SetActive(true);

    public void ShowForfeitBadge() => forfeitBadge?.SetActive(true);

    public void ShowScores(RiziVariGame game, int playerIndex)
    {
        total?.Display(game, playerIndex);
        // The total above is filled even when the cells cannot be built.
        if (!scoresGroup.Exists() || holeEntryTemplate is null) return;
        // ToList takes a copy, since destroying a child changes the collection being walked. Old
        // cells go before new ones are added, so Holes does not mix two games.
        foreach (var child in scoresGroup!.Transform.Children.ToList()) SceneObject.DestroyImmediate(child.SceneObject);
        for (var h = 0; h < game.course.Count; h++)
            SceneObject.Instantiate(holeEntryTemplate, scoresGroup.Transform).GetComponent<HoleEntry>()?.Display(game, playerIndex, h);
    }

    /// <summary>
    /// Read from the children on each call; children without a HoleEntry are left out.
    /// </summary>
    public IReadOnlyList<HoleEntry> Holes =>
        scoresGroup.Exists() ? scoresGroup!.Transform.Children.Select(c => c.SceneObject.GetComponent<HoleEntry>()).OfType<HoleEntry>().ToList() : [];
}
