namespace RiziVari.Game.Economy.Avatars;

/// <summary>The avatar catalogue, in index order, with the avatar of players who chose none.</summary>
public class AvatarDefinitions : Asset
{
    public AvatarDefinition[] avatars = [];
    public AvatarDefinition? defaultAvatar;

    public int Count => avatars.Length;

    public AvatarDefinition? GetAvatar(string avatarId) =>
        Array.Find(avatars, a => a is not null && a.name == avatarId);

    public AvatarDefinition? GetAvatar(int avatarIndex) =>
        avatarIndex >= 0 && avatarIndex < avatars.Length ? avatars[avatarIndex] : null;

    /// <summary>The catalogue position of the avatar; 0 for an id the catalogue lacks.</summary>
    public int GetAvatarIndex(string avatarId)
    {
        var index = Array.FindIndex(avatars, a => a is not null && a.name == avatarId);
        return index < 0 ? 0 : index;
    }
}
