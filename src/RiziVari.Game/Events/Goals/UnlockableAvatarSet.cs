namespace RiziVari.Game.Events;

/// <summary>Avatars whose goals run while the player owns <see cref="itemId"/>.</summary>
[Serializable]
public sealed class UnlockableAvatarSet
{
    public string itemId = "";
    public AvatarDefinitions? avatars;
}
