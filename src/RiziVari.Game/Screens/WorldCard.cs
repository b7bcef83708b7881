using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Games;

namespace RiziVari.Game.Screens;

/// <summary>A world's card: its emblem on its colours, its name and, where the card has one, its short description.</summary>
public sealed class WorldCard : Behaviour
{
    public Image? icon;
    public Gradient? iconBackground;
    public Label? iconGlyph;
    public Image? titleBackground;
    public Label? worldName;
    public Label? worldDescription;

    public void Show(WorldInfo? world)
    {
        if (world is null) return;
        if (iconBackground.Exists())
        {
            iconBackground!.ColorA = world.uiColor1;
            iconBackground.ColorB = world.uiColor2;
        }
        ShowEmblem(world, icon, iconGlyph);
        if (titleBackground.Exists()) titleBackground!.Color = world.uiColor1;
        if (worldName.Exists()) worldName!.Text = LocalisationManager.GetLocalisedString(world.worldDisplayName);
        if (worldDescription.Exists()) worldDescription!.Text = LocalisationManager.GetLocalisedString(world.worldDescription);
    }

    /// <summary>The world's emblem in the picture; its letter on the glyph only for a world that has no picture.</summary>
    public static void ShowEmblem(WorldInfo world, Image? picture, Label? glyph)
    {
        var hasPicture = world.icon.Length > 0;
        if (picture.Exists())
        {
            picture!.Sprite = world.icon;
            picture.SceneObject.SetActive(hasPicture);
        }
        if (glyph.Exists()) glyph!.Text = hasPicture && picture.Exists() ? "" : Glyph(world.worldId);
    }

    /// <summary>The world's mark where it has no picture.</summary>
    public static string Glyph(WorldId id) => id == WorldId.MixAndMatch ? "?" : id.ToString()[..1];
}
