/*
 * Fills friendsList with copies of heading and row templates, chosen by the ids FriendsManager
 * returns. Start and OnEnable both lead to Follow, which builds the list and then subscribes
 * DisplayFriends to onFriendsUpdated; OnDisable undoes this and syncs the friends data. Each
 * rebuild clears the list and adds the sections in order, and each row gets its player through
 * FriendEntry.DisplayPlayer. The following flag belongs to one menu, while started is static and
 * shared between instances.
 */
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Menus;
using RiziVari.Game.Online.Friends;
using RiziVari.Game.Online.Players;
using RiziVari.Game.Online.Session;

namespace RiziVari.Game.Screens.Friends;

/// <summary>
/// The friends screen: requests, friends and recent opponents who could still be added, rebuilt on every
/// change while shown. Leaving it writes the friends document when it changed.
/// </summary>
public sealed class FriendsMenu : Menu
{
    public FriendEntry? friendRequestEntry;
    public FriendEntry? friendEntry;
    public FriendEntry? recentOpponentsEntry;
    public SceneObject? friendsRequestsHeading;
    public SceneObject? friendsHeading;
    public SceneObject? recentOpponentsHeading;
    public SceneObject? noFriendsTemplate;
    public SceneObject? friendsList;
    public AddFriendPopup? addFriendPopup;

    public static bool started;

    private bool following;

    static FriendsMenu() => Engine.ResetHooks += () => started = false;

    protected override void Awake()
    {
        base.Awake();
        LocalisationManager.RegisterLocalisationFunction(FriendsManager.TotalFriendCountFunction, GetTotalFriendCountString);
    }

    protected override void Start()
    {
        base.Start();
        // Once started is set, OnEnable does the work for this and later menus. The first Start
        // has to catch up if its OnEnable held back; if it did not, Follow returns at once.
        if (started) return;
        started = true;
        if (SceneObject.ActiveInHierarchy) Follow();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Built when first opened, it is the current screen at once and lists the friends in its first frame.
        if (started || IsCurrentMenu()) Follow();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A menu that never followed has no subscription to remove and skips the sync.
        if (!following) return;
        following = false;
        FriendsManager.onFriendsUpdated -= DisplayFriends;
        ChilliConnectPlayerDataManager.SyncFriendsData();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // A paused app may be closed without OnDisable running, so the data is synced here too.
        // The menu keeps following, as it may resume.
        if (paused && following) ChilliConnectPlayerDataManager.SyncFriendsData();
    }

    private void Follow()
    {
        // Keeps a second call from subscribing twice, which would rebuild the list twice per
        // change and leave one handler behind after OnDisable.
        if (following) return;
        following = true;
        DisplayFriends();
        FriendsManager.onFriendsUpdated += DisplayFriends;
    }

    public void DisplayFriends()
    {
        if (!friendsList.Exists()) return;
        // Clears everything under friendsList, so the templates must sit elsewhere. The children
        // are copied first because destroying changes the collection.
        foreach (var child in friendsList!.Transform.Children.ToList()) SceneObject.DestroyImmediate(child.SceneObject);
        // Depends on the friend count alone, so this copy can stand above requests or recent
        // opponents.
        if (FriendsManager.FriendCount == 0 && noFriendsTemplate.Exists()) Add(noFriendsTemplate!);
        InstantiateFriendsListSection(friendsRequestsHeading, friendRequestEntry, FriendsManager.GetFriendRequestsIds());
        InstantiateFriendsListSection(friendsHeading, friendEntry, FriendsManager.GetFriendsIds());
        InstantiateFriendsListSection(recentOpponentsHeading, recentOpponentsEntry, GetFriendablePlayers(FriendsManager.GetRecentNonFriendOpponentsIds()));
    }

    public void InstantiateFriendsListSection(SceneObject? heading, FriendEntry? entry, IReadOnlyList<string> playerIds)
    {
        // An empty section leaves no heading either: with no requests, three friends and no
        // addable opponents, the list is friendsHeading and three rows.
        if (playerIds.Count == 0) return;
        if (heading.Exists()) Add(heading!);
        if (!entry.Exists()) return;
        foreach (var id in playerIds.ToList())
            Add(entry!.SceneObject).GetComponent<FriendEntry>()?.DisplayPlayer(RiziVariPlayerManager.GetRiziVariPlayer(id));
    }

    private SceneObject Add(SceneObject template)
    {
        var copy = SceneObject.Instantiate(template, friendsList!.Transform);
        // Switched on before the caller fills the row, since FriendEntry.DisplayPlayer skips add
        // buttons in a row that is off.
        copy.SetActive(true);
        copy.Transform.SetAsLastSibling();
        return copy;
    }

    public static List<string> GetFriendablePlayers(IEnumerable<string> playerIds) => playerIds.Where(FriendsManager.CanAddFriend).ToList();

    public static string GetTotalFriendCountString() => FriendsManager.GetTotalFriendCountString();

    public void ShareAddFriendLink() => FriendsManager.ShareAddFriendLink();

    /// <summary>The add-friend popup of the screen's button.</summary>
    public void ShowAddFriendPopup()
    {
        if (addFriendPopup.Exists()) addFriendPopup!.InstantiatePopup().Show();
    }
}
