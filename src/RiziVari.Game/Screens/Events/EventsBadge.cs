using System.Globalization;
using RiziVari.Game.Events.Tournaments;

namespace RiziVari.Game.Screens.Events;

/// <summary>The number of events waiting for a free entry, up to 99; its first child shows only when there are any.</summary>
public sealed class EventsBadge : Behaviour
{
    public const int MaxShown = 99;

    public Label? counter;

    protected override void Awake() => counter = GetComponentInChildren<Label>(includeInactive: true);

    protected override void OnEnable() => UpdateUI();

    public void UpdateUI()
    {
        var n = Math.Min(MaxShown, Tournament.GetBadgeCount());
        if (counter.Exists()) counter!.Text = n.ToString(CultureInfo.InvariantCulture);
        if (SceneObject.Transform.ChildCount > 0) SceneObject.Transform.GetChild(0).SceneObject.SetActive(n != 0);
    }
}
