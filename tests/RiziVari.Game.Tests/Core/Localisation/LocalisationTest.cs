/*
 * Base for the localisation tests: it sets the invariant culture so that number texts such as
 * "12,345" do not depend on the machine, and offers short ways to build and load string tables.
 * The previous culture is read by a field initialiser, before the constructor replaces it, and is
 * put back on disposal.
 */
using System.Globalization;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Save;

namespace RiziVari.Game.Tests.Core.Localisation;

/// <summary>Game test with the string tables emptied and a fixed culture, plus a quick table loader.</summary>
public abstract class LocalisationTest : GameTest
{
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    protected LocalisationTest() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        base.Dispose();
    }

    protected static List<StringPair> Pairs(params (string Key, string Value)[] entries) =>
        entries.Select(e => new StringPair { key = e.Key, value = e.Value }).ToList();

    protected static void Load(params (string Key, string Value)[] entries) => LocalisationManager.LoadStrings("test", Pairs(entries));
}
