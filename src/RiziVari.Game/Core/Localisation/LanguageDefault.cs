
/*
 * Restates the base class's own values; LocalisationManager exposes one as DefaultLanguage.
 */
namespace RiziVari.Game.Core.Localisation;

public class LanguageDefault : Language
{
    public LanguageDefault()
    {
        debugString = "DEF_";
        languageName = "Default";
    }
}
