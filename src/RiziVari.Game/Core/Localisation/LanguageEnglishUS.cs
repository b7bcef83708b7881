namespace RiziVari.Game.Core;

public class LanguageEnglishUS : Language
{
    public LanguageEnglishUS()
    {
        debugString = "ENG_";
        languageName = "EnglishUS";
    }
}
