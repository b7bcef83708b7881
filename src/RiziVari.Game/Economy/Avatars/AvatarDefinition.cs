using RiziVari.Game.Economy.Inventory;
using RiziVari.Game.Events.Goals;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Economy.Avatars;

/// <summary>An avatar; its id is the asset's name and the key of the inventory item that unlocks it.</summary>
public class AvatarDefinition : Asset
{
    /// <summary>A sprite under content/sprites; without one the picture is <see cref="glyph"/> on the base colour.</summary>
    public string sprite = "";
    public string glyph = "";
    public Color baseColour = new(0f, 0f, 1f, 1f);
    public Color secondaryColour = new(1f, 0f, 0f, 1f);
    public bool unlockedByDefault;
    public GoalDefinition? goalDefinition;

    #pragma warning disable IDE1006 // the name its callers, records and content use
    public string avatarId => name;
    #pragma warning restore IDE1006

    public int Index => RiziVariPlayerManager.GetAvatarIndex(avatarId);

    public bool IsAvatarUnlocked() => unlockedByDefault || InventoryManager.HasItem(avatarId);
}
