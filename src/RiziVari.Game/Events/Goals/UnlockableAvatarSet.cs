using RiziVari.Game.Economy.Avatars;

namespace RiziVari.Game.Events.Goals;

/// <summary>Avatars whose goals run while the player owns <see cref="itemId"/>.</summary>
[Serializable]
public sealed class UnlockableAvatarSet
{
    public string itemId = "";
    public AvatarDefinitions? avatars;
}
