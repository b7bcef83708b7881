using System.Globalization;

namespace RiziVari.Game.Core.Localisation;

/// <summary>
/// The device's locale query: the language's English name ("English") and its identifier ("en"), as the
/// language definitions of the localisation manager name them.
/// </summary>
public static class DeviceLocale
{
    /// <summary>Replaced by tests and by hosts that know better than the process culture.</summary>
    public static Func<(string Language, string Identifier)> Query { get; set; } = FromCulture;

    public static string Language => Query().Language;

    public static string Identifier => Query().Identifier;

    public static void Reset() => Query = FromCulture;

    private static (string, string) FromCulture()
    {
        var culture = CultureInfo.CurrentUICulture;
        if (culture.Equals(CultureInfo.InvariantCulture)) return ("", "");
        while (!culture.IsNeutralCulture && !culture.Parent.Equals(CultureInfo.InvariantCulture)) culture = culture.Parent;
        return (culture.EnglishName, culture.TwoLetterISOLanguageName);
    }
}
