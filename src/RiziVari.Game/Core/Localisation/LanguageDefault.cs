namespace RiziVari.Game.Core;

public class LanguageDefault : Language
{
    public LanguageDefault()
    {
        debugString = "DEF_";
        languageName = "Default";
    }
}
