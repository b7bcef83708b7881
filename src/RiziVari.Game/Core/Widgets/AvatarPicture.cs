using RiziVari.Game.Economy.Avatars;

namespace RiziVari.Game.Core.Widgets;

/// <summary>
/// An avatar on screen: its picture, untinted, where it has one; otherwise its mark (or the text given) on its
/// base colour.
/// </summary>
public static class AvatarPicture
{
    public static bool HasPicture(AvatarDefinition? avatar) => avatar is { sprite.Length: > 0 };

    /// <param name="picture">The image that takes the picture, and the base colour when there is none.</param>
    /// <param name="mark">The label over it for the avatar's mark.</param>
    /// <param name="fallbackMark">The mark for an avatar without one of its own (a name's initial); the avatar's own by default.</param>
    public static void Show(AvatarDefinition? avatar, Image? picture, Label? mark, string? fallbackMark = null)
    {
        if (avatar is null) return;
        var hasPicture = HasPicture(avatar);
        if (picture.Exists())
        {
            picture!.Sprite = avatar.sprite;
            picture.Color = hasPicture ? Color.White : avatar.baseColour;
        }
        if (mark.Exists()) mark!.Text = hasPicture ? "" : avatar.glyph.Length > 0 ? avatar.glyph : fallbackMark ?? "";
    }

    /// <summary>A name's first letter, upper case, for an avatar drawn without a mark.</summary>
    public static string Initial(string name) => name.Length > 0 ? char.ToUpperInvariant(name[0]).ToString() : "";
}
