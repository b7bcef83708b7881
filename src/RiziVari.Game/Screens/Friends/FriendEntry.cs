/*
 * Fills one row from a RiziVariPlayer and keeps its last-seen text current. DisplayPlayer is the
 * way in: it hands the player to the display, the add buttons and the options panel, rebuilds the
 * world icons and stores lastSeen. While the row is enabled, a routine recomputes the text from
 * lastSeen every second. A click on the row opens the options panel, which DisplayPlayer leaves
 * closed.
 */
using System.Collections;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Core.Widgets;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Screens.Friends;

/// <summary>One player of the friends screen: name and avatar, the worlds he has that the player lacks, when he was last seen.</summary>
public sealed class FriendEntry : Behaviour
{
    public PlayerDisplay playerDisplay = new();
    public Label? timer;
    public SceneObject? worldIcons;
    public WorldCard? worldIconTemplate;
    public FriendListEntryOptions? friendOptions;
    public Label? facebookName;
    public string timerStringId = "";
    public SerializableDateTime lastSeen;

    private Routine? ticking;

    /// <summary>The clock the last-seen text reads; tests pin it.</summary>
    public static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    /// <summary>
    /// Restores the real clock on a reset, so a pinned one does not carry over.
    /// </summary>
    static FriendEntry() => Engine.ResetHooks += () => UtcNow = () => DateTime.UtcNow;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(ShowFriendOptions);
    }

    public void DisplayPlayer(RiziVariPlayer player)
    {
        playerDisplay.Display(player);
        // Active within the row, not in the scene: the screen fills its rows while it is being shown,
        // before its children count as active, and an unbound button would add an empty id.
        foreach (var button in SceneObject.GetComponentsInChildren<AddFriendButton>(includeInactive: true))
            if (IsActiveInRow(button.SceneObject)) button.Initialise(player.PlayerId);
        if (friendOptions.Exists())
        {
            friendOptions!.Initialise(player);
            friendOptions.Hide();
        }
        if (facebookName.Exists())
        {
            facebookName!.Text = player.FacebookName;
            // Switches the label's parent, so anything else under that parent appears and
            // disappears with the name.
            facebookName.Transform.Parent?.SceneObject.SetActive(player.FacebookFriend);
        }
        if (worldIcons.Exists())
        {
            // Old icons go first, so showing another player does not add to them. The list is
            // copied because destroying changes the children being walked. The template must not
            // be one of these children, or it is gone before it can be copied.
            foreach (var child in worldIcons!.Transform.Children.ToList()) SceneObject.DestroyImmediate(child.SceneObject);
            if (worldIconTemplate.Exists())
                foreach (var world in WorldFilterHelper.GenerateUniqueWorldsWorldFilter(player.PlayerId).Ids)
                {
                    var icon = SceneObject.Instantiate(worldIconTemplate!.SceneObject, worldIcons.Transform);
                    icon.SetActive(true);
                    icon.GetComponent<WorldCard>()?.Show(CourseManager.GetWorldInfo(world));
                }
        }
        lastSeen = player.LastSeen;
        UpdateTimerDisplay();
    }

    /// <summary>
    /// Climbs from the target to this row and needs each object on the way, both ends included, to
    /// be switched on itself. A button inside a closed panel therefore gives false, and so does a
    /// target outside the row. Nothing above the row is asked.
    /// </summary>
    private bool IsActiveInRow(SceneObject target)
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            // Comes before the row test, so a row that is itself off also gives false;
            // FriendsMenu.Add switches its copy on before DisplayPlayer is called.
            if (!t.SceneObject.ActiveSelf) return false;
            if (t.SceneObject == SceneObject) return true;
        }
        return false;
    }

    protected override void OnEnable() => ticking = StartRoutine(Tick());

    protected override void OnDisable()
    {
        StopRoutine(ticking);
        ticking = null;
    }

    private IEnumerator Tick()
    {
        while (true)
        {
            // The wait comes first because DisplayPlayer has already set the text.
            yield return new WaitRealSeconds(1);
            UpdateTimerDisplay();
        }
    }

    public void UpdateTimerDisplay()
    {
        if (!timer.Exists()) return;
        timer!.SceneObject.SetActive(true);
        timer.Text = LastSeenText(lastSeen.AsDateTime(), UtcNow());
    }

    /// <summary>Today within a day, yesterday within two, the time since within thirty days, else a while ago.</summary>
    public static string LastSeenText(DateTime lastSeen, DateTime now)
    {
        if (lastSeen.Ticks == 0) return LocalisationManager.GetLocalisedString("ID_LAST_SEEN_A_WHILE_AGO");
        // Counts elapsed time, not calendar days: seen at 23:00 and read at 01:00 is two hours, so
        // still today. Exactly 24 hours fails the strict comparison and becomes yesterday. A time
        // ahead of the clock also reads as today.
        if (lastSeen.AddDays(1) > now) return LocalisationManager.GetLocalisedString("ID_TIMER_LAST_SEEN_TODAY");
        if (lastSeen.AddDays(2) > now) return LocalisationManager.GetLocalisedString("ID_TIMER_LAST_SEEN_YESTERDAY");
        // Seen 72 hours ago, both tests above fail and a span of three days is formatted here; at
        // exactly 30 days the last return applies.
        if (lastSeen.AddDays(30) > now)
            return LocalisationManager.GetLocalisedString("ID_TIMER_LAST_SEEN",
                [LocalisationManager.GetTimerString(now - lastSeen, CountingDirection.Up, 1, 1, "")]);
        return LocalisationManager.GetLocalisedString("ID_LAST_SEEN_A_WHILE_AGO");
    }

    public void ShowFriendOptions()
    {
        if (friendOptions.Exists()) friendOptions!.Show();
    }

    protected override void OnDestroy() => playerDisplay.Release();
}
