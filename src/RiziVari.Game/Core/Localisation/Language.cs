
namespace RiziVari.Game.Core.Localisation;

/// <summary>A language defined in code rather than by a table; its public text fields become its entries.</summary>
public class Language
{
    public string debugString = "DEF_";
    public string languageName = "Default";
}
