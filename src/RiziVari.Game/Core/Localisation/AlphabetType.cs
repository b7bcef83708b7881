
/*
 * Script kinds recorded in the characterSet field of a LanguageDefinition.
 */
namespace RiziVari.Game.Core.Localisation;

public enum AlphabetType
{
    Latin = 0,
    Cyrilic = 1,
    ChineseGlyphs = 2,
}
