/*
 * Recounts the friend requests whenever FriendsManager reports a change while the badge is
 * enabled, and shows or hides its first child to match.
 */
using RiziVari.Game.Online.Friends;

namespace RiziVari.Game.Screens.Friends;

/// <summary>The count of open friend requests on the friends button, at most 99, hidden with none.</summary>
public sealed class FriendsListBadge : Behaviour
{
    public const int MaxShown = 99;

    public Label? counter;

    protected override void Awake()
    {
        if (!counter.Exists()) counter = SceneObject.GetComponentInChildren<Label>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        FriendsManager.onFriendsUpdated += UpdateUI;
        // Catches up with changes made while disabled, when nothing was subscribed.
        UpdateUI();
    }

    protected override void OnDisable() => FriendsManager.onFriendsUpdated -= UpdateUI;

    public void UpdateUI()
    {
        var n = Math.Min(MaxShown, FriendsManager.GetFriendRequestsIds().Count);
        if (counter.Exists()) counter!.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Hides the child, not this object: disabling itself would run OnDisable, drop the
        // subscription and leave the badge hidden when a request arrives.
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(n != 0);
    }
}
