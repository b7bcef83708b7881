/*
 * Keeps one avatar tile in step with the player and the inventory. While enabled it listens to
 * both, and each notification runs Refresh, which redraws the whole tile from current state
 * instead of tracking differences. A press either sets the player's AvatarId or opens a popup
 * about the lock. Refresh also has an effect beyond drawing: it hands a completed goal to
 * InventoryItemGoalManager, so showing the tile can unlock the avatar.
 */
using System.Numerics;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Widgets;
using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Events.Goals;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Economy.Avatars;

/// <summary>
/// One avatar of the avatar screen: its picture, the lock with the goal's progress still missing, the goal
/// caption, and the mark of the avatar in use. Pressing an unlocked one chooses it.
/// </summary>
public class AvatarSelectionButton : Behaviour
{
    public AvatarDefinition? avatarDefinition;
    public Image? avatar;
    public Label? avatarGlyph;
    public Image? selected;
    public Image? lockedFillImage;
    public Image? lockImage;
    public Label? goalText;

    private RiziVariPlayer? followed;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(OnPressed);
    }

    protected override void OnEnable()
    {
        // The instance is kept so that OnDisable detaches from this same object, even if
        // LocalPlayer returns another one by then.
        followed = LocalPlayer.GetRiziVariPlayer();
        followed.onUpdated += OnUpdated;
        InventoryManager.onInvetoryUpdated += OnInventoryUpdated;
        // Catches up on changes made while the tile was disabled and heard neither event.
        Refresh();
    }

    protected override void OnDisable()
    {
        if (followed is not null) followed.onUpdated -= OnUpdated;
        followed = null;
        InventoryManager.onInvetoryUpdated -= OnInventoryUpdated;
    }

    public void OnInventoryUpdated() => Refresh();

    public void OnUpdated(RiziVariPlayer player) => Refresh();

    public void OnPressed()
    {
        if (avatarDefinition is null) return;
        if (!avatarDefinition.IsAvatarUnlocked())
        {
            ShowLockedPopup();
            return;
        }
        // Only the local player changes here; AvatarSelector publishes the profile when its screen
        // closes. When logged out, the press does nothing.
        if (LocalPlayer.IsLoggedIn()) LocalPlayer.GetRiziVariPlayer().AvatarId = avatarDefinition.avatarId;
    }

    private void ShowLockedPopup()
    {
        var message = LocalisationManager.GetLocalisedString("ID_AVATAR_ITEM_LOCKED");
        // The generic message stays unless the goal is registered and its lookup returns one. Each
        // goal text is appended only when it is not empty, so no blank gap is left.
        if (avatarDefinition!.goalDefinition is { ValidAndRegistered: true } definition && definition.GetGoal() is { } goal)
        {
            message = LocalisationManager.GetLocalisedString("ID_AVATAR_ITEM_LOCKED_GOAL");
            if (goal.GetGoalString() is { Length: > 0 } full) message += "<br><br>" + full;
            if (goal.GetGoalRemainingString() is { Length: > 0 } remaining) message += "<br><br>" + remaining;
        }
        var template = InventoryPopupHelper.ItemLockedPopup;
        if (!template.Exists())
        {
            Log.Error("InventoryPopupHelper: no item-locked popup template.", this);
            return;
        }
        template!.Instantiate()
            .SetHeading("ID_ITEM_LOCKED_HEADING")
            .SetMessage(message)
            .SetButtonOption("ID_OK")
            .ShowDismissButton()
            .Show();
    }

    /// <summary>A goal left complete is turned into ownership here, once: rewarding it moves it on from complete.</summary>
    public void Refresh()
    {
        if (avatarDefinition is not { } definition) return;
        var hasGoal = definition.goalDefinition is { ValidAndRegistered: true };
        AvatarPicture.Show(definition, avatar, avatarGlyph);
        if (avatarGlyph.Exists()) avatarGlyph!.Color = definition.secondaryColour;
        // Starts from full shade, so an avatar without a goal does not keep the fill of an earlier
        // refresh.
        SetFill(1f);
        var unlocked = definition.IsAvatarUnlocked();
        if (hasGoal && definition.goalDefinition!.GetGoal() is { } goal)
        {
            if (goal.GetState() == GoalState.Complete)
            {
                InventoryItemGoalManager.UnlockAvatar(definition, goal);
                // The flag was read before the unlock, so it is set by hand; otherwise this pass
                // would still draw the lock.
                unlocked = true;
            }
            // A goal reported as 0.25 complete gives 1 - 0.25 = 0.75, so three quarters stay
            // shaded.
            SetFill(1f - goal.GetPercentComplete());
            if (goalText.Exists()) goalText!.Text = goal.GetGoalStringShort();
        }
        var locked = !unlocked;
        if (lockImage.Exists()) lockImage!.SceneObject.SetActive(locked);
        if (lockedFillImage.Exists()) lockedFillImage!.SceneObject.SetActive(locked);
        // The label's parent is switched, so whatever else sits under it appears and disappears
        // with the text.
        if (goalText.Exists() && goalText!.Transform.Parent is { } caption) caption.SceneObject.SetActive(locked && hasGoal);
        if (selected.Exists()) selected!.Enabled = LocalPlayer.GetRiziVariPlayer().AvatarId == definition.avatarId;
    }

    /// <summary>The lock's shade covers the share of the goal still to do, from the bottom.</summary>
    private void SetFill(float fill)
    {
        if (!lockedFillImage.Exists() || lockedFillImage!.SceneObject.GetComponent<UiRect>() is not { } rect) return;
        // Only the top anchor moves; X keeps its value. The clamp covers progress beyond the
        // target: 1 - 1.2 = -0.2 becomes 0.
        rect.AnchorMax = new Vector2(rect.AnchorMax.X, Math.Clamp(fill, 0f, 1f));
    }

    /// <summary>
    /// Reads the share back from the anchor, already clamped if SetFill wrote it; 1 when the image
    /// or its rectangle is absent.
    /// </summary>
    public float Fill => lockedFillImage.Exists() && lockedFillImage!.SceneObject.GetComponent<UiRect>() is { } rect ? rect.AnchorMax.Y : 1f;
}
