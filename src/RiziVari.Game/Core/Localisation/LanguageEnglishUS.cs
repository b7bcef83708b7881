
/*
 * Definition whose "ENG_" serves as language code when passed to ChangeLanguage.
 */
namespace RiziVari.Game.Core.Localisation;

public class LanguageEnglishUS : Language
{
    public LanguageEnglishUS()
    {
        debugString = "ENG_";
        languageName = "EnglishUS";
    }
}
