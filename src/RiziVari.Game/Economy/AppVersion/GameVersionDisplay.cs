
namespace RiziVari.Game.Economy.AppVersion;

/// <summary>Shows the game's version text when it starts.</summary>
public sealed class GameVersionDisplay : Behaviour
{
    public Label? text;

    protected override void Start()
    {
        if (text.Exists()) text!.Text = ApplicationVersionManager.DisplayVersion;
    }
}
