using RiziVari.Game.Online.Matches;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Screens.Events;

/// <summary>
/// The matches of the day that wait for the player, one button each, newest first. The list is built
/// each time it is shown and not again while it stays up; each button removes itself when its match goes.
/// </summary>
public sealed class MatchesOfTheDayList : Behaviour
{
    public Transform? matchOfTheDayParent;
    public SceneObject? matchOfTheDayTemplate;
    /// <summary>The list's panel (its heading and the buttons), shown while it holds a button.</summary>
    public SceneObject? panel;

    protected override void OnEnable()
    {
        if (matchOfTheDayParent is null) return;
        foreach (var child in matchOfTheDayParent.Children.ToList()) SceneObject.DestroyImmediate(child.SceneObject);
        var matches = GamesManager.GetMinimalMatches();
        for (var i = matches.Count - 1; i >= 0; i--)
        {
            var entry = matches[i];
            if (!ChilliConnectHelper.IsChallengeForLocalPlayer(entry) || !ChilliConnectHelper.IsMatchOfTheDay(entry) || matchOfTheDayTemplate is null) continue;
            var created = SceneObject.Instantiate(matchOfTheDayTemplate, matchOfTheDayParent);
            created.SetActive(true);
            created.GetComponent<MatchOfTheDayButton>()?.Display(entry);
        }
        ShowPanel();
    }

    protected override void LateFrame() => ShowPanel();

    private void ShowPanel()
    {
        if (!panel.Exists() || matchOfTheDayParent is null) return;
        var any = matchOfTheDayParent.Children.Any(c => c.SceneObject.IsAlive && c.SceneObject.GetComponent<MatchOfTheDayButton>() is not { Removed: true });
        if (panel!.ActiveSelf != any) panel.SetActive(any);
    }
}
