/*
 * Turns ids into visible text from the static tables that LoadStrings fills. GetLocalisedString
 * finds an entry, or takes a registered function's result, and hands it to Process, which calls
 * back for nested ids with one level less until the depth runs out. The plural and place lookups
 * pick a form first and then put the number in through InsertValueString. An unknown plain id
 * comes back as its own text, so callers may also pass ready text.
 */
using System.Globalization;
using System.Text;

namespace RiziVari.Game.Core.Localisation;

public sealed partial class LocalisationManager
{
    public static string GetLocalisedString(string? key) =>
        string.IsNullOrEmpty(key) ? "" : GetLocalisedString(maxRecursiveDepth, key);

    /// <summary>The entry's text (the key itself without one) or the computed token's text, with its tags expanded.</summary>
    public static string GetLocalisedString(int maxDepth, string key)
    {
        var text = stringMap.TryGetValue(key, out var entry) ? entry : key;
        // A registered function wins over a stored entry with the same key, and its result still
        // has its tags expanded below.
        if (functionMap.TryGetValue(key, out var function)) text = function() ?? "";
        return Process(text, maxDepth);
    }

    /// <summary>
    /// Values go in after tag expansion, so gaps inside nested entries are filled too, while tags
    /// inside the values stay as written.
    /// </summary>
    public static string GetLocalisedString(string mainStringId, string[] toInsert) =>
        InsertValueString(GetLocalisedString(mainStringId), toInsert);

    /// <summary>Replaces id tags ("[ID_...]") and registered computed tokens ("[FUNCTION_...]"), nesting depthLeft levels.</summary>
    public static string Process(string text, int depthLeft)
    {
        // The depth limit also ends entries that name themselves: ID_A = "x[ID_A]" comes out as
        // "xxxx[ID_A]" from a depth of 3.
        if (depthLeft <= 0 || !text.Contains(openIDTag, StringComparison.Ordinal)) return text;
        // The pieces come from the text as it was on entry. "Buy [ID_COIN]" gives "Buy " and
        // "ID_COIN"; the replacement looks for the piece with its brackets, so plain text between
        // tags is left alone.
        foreach (var piece in text.Split(splitCharacters, StringSplitOptions.RemoveEmptyEntries))
        {
            if (piece.Contains(IDPrefix, StringComparison.Ordinal))
            {
                text = text.Replace(openIDTag + piece + closeIDTag, GetLocalisedString(depthLeft - 1, piece), StringComparison.Ordinal);
            }
            else if (piece.Contains(functionPrefix, StringComparison.Ordinal) && functionMap.TryGetValue(piece, out var function))
            {
                // Unlike an id's text, the function's result goes in without being expanded
                // itself.
                text = text.Replace(openIDTag + piece + closeIDTag, function() ?? "", StringComparison.Ordinal);
            }
        }
        return text;
    }

    /// <summary>One value fills every "[INSERT]"; several fill the gaps in turn, the last one repeating.</summary>
    public static string InsertValueString(string mainString, string[]? toInsert)
    {
        if (toInsert is { Length: 1 }) return mainString.Replace(defaultInsertTag, toInsert[0] ?? "", StringComparison.Ordinal);
        return InsertValueString(mainString, defaultInsertTagArray, toInsert);
    }

    /// <summary>
    /// Fills the gaps at the given tags: none removes the tags, one fills every gap, several fill the
    /// gaps in turn with the last one repeating.
    /// </summary>
    public static string InsertValueString(string mainString, string[] insertTag, string[]? toInsert)
    {
        var tags = insertTag.Where(t => !string.IsNullOrEmpty(t)).ToArray();
        // Split falls back on white space when it has no usable separator, so this return keeps
        // the text from being cut at its blanks.
        if (tags.Length == 0) return mainString;
        var values = toInsert ?? [];
        var parts = mainString.Split(tags, StringSplitOptions.None);
        if (parts.Length == 1) return mainString;
        var sb = new StringBuilder(parts[0]);
        for (var i = 1; i < parts.Length; i++)
        {
            // Gap i takes value i - 1, capped at the last: "a[INSERT]b[INSERT]c[INSERT]d" with "1"
            // and "2" gives "a1b2c2d". With no values the tags just vanish.
            if (values.Length > 0) sb.Append(values[Math.Min(i - 1, values.Length - 1)]);
            sb.Append(parts[i]);
        }
        return sb.ToString();
    }

    public static string InsertValueStringCustomTag(string mainString, string insertTag, string[]? toInsert)
    {
        // Replace throws on an empty tag, so that case goes to the general overload, which returns
        // the text unchanged.
        if (toInsert is { Length: 1 } && !string.IsNullOrEmpty(insertTag))
            return mainString.Replace(insertTag, toInsert[0] ?? "", StringComparison.Ordinal);
        return InsertValueString(mainString, [insertTag], toInsert);
    }

    public static string GetPluralString(int value, string? pluralID, bool includeValue = true, string format = "#,##0", string separator = "")
    {
        if (string.IsNullOrEmpty(pluralID)) return value.ToStringLookup(format);
        if (!pluralsMap.TryGetValue(pluralID, out var forms)) return value.ToStringLookup(format) + GetLocalisedString(pluralID);
        if (forms.Count == 0) return pluralID;
        // The first form is the general one and the second is for exactly 1: "[INSERT]
        // coins|[INSERT] coin" gives "1 coin", but "0 coins" and "5 coins". A single form serves
        // every value.
        var form = value == 1 && forms.Count >= 2 ? forms[1] : forms[0];
        var inserted = includeValue ? value.ToStringLookup(format) + separator : "";
        return InsertValueString(form, [inserted]);
    }

    public static string GetPluralString(float value, string? pluralID, bool includeValue = true, string format = "#,##0", string separator = " ")
    {
        var number = value.ToString(format, CultureInfo.CurrentCulture);
        if (pluralID is null || !pluralsMap.TryGetValue(pluralID, out var forms)) return number + GetLocalisedString(pluralID);
        if (forms.Count == 0) return pluralID;
        // Compares the number itself, so 1.5 takes the first form.
        var form = value == 1f && forms.Count >= 2 ? forms[1] : forms[0];
        return InsertValueString(form, [includeValue ? number + separator : ""]);
    }

    /// <summary>The entry for the longest suffix of value ("13" before "3"), else "DEFAULT", else value.</summary>
    public static string GetSpecialString(string key, string value)
    {
        if (!specialMap.TryGetValue(key, out var map)) return key;
        // Starts with the whole value and drops one leading character at a time: "113" tries
        // "113", "13" and then "3".
        for (var i = 0; i < value.Length; i++)
            if (map.TryGetValue(value[i..], out var form)) return form;
        return map.TryGetValue(specialKeyDefault, out var fallback) ? fallback : value;
    }

    public static string GetPlaceString(int value)
    {
        var s = value.ToStringLookup("#,##0");
        // The form carries its own gap for the number: with "[INSERT]nd" stored under "2", 22
        // gives "22nd".
        return InsertValueString(GetSpecialString("SPECIAL_PLACE", s), [s]);
    }
}
