
/*
 * Ties a language to its table: GetLanguageAsset tries languageCode first, falls back on
 * defaultForLanguage, then loads languageAsset.
 */
namespace RiziVari.Game.Core.Localisation;

public sealed partial class LocalisationManager
{
    [Serializable]
    public class LanguageDefinition
    {
        public AlphabetType characterSet;
        public string languageCode = "";
        public string defaultForLanguage = "";
        /// <summary>The table's name under content/localisation.</summary>
        public string languageAsset = "";
    }
}
