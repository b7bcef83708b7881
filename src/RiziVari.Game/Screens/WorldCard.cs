namespace RiziVari.Game.Screens;

/// <summary>A world's card: its colours, its name and, where the card has one, its short description.</summary>
public sealed class WorldCard : Behaviour
{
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
        if (iconGlyph.Exists()) iconGlyph!.Text = Glyph(world.worldId);
        if (titleBackground.Exists()) titleBackground!.Color = world.uiColor1;
        if (worldName.Exists()) worldName!.Text = LocalisationManager.GetLocalisedString(world.worldDisplayName);
        if (worldDescription.Exists()) worldDescription!.Text = LocalisationManager.GetLocalisedString(world.worldDescription);
    }

    /// <summary>The world's mark on its card, a letter until the worlds have their pictures.</summary>
    public static string Glyph(WorldId id) => id == WorldId.MixAndMatch ? "?" : id.ToString()[..1];
}
