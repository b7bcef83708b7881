/*
 * Tests which language the localisation manager chooses when it wakes, and what it stores on
 * saving. Each test writes small JSON tables to a temporary folder, points the content database
 * there, sets the device locale and any stored preference, and only then wakes a manager. A known
 * stored code comes first, then the device locale, then the default table, each laid over the
 * global strings. The content root is static and shared, so it is put back after each test.
 */
using RiziVari.Game.Core.Localisation;
using static RiziVari.Game.Core.Localisation.LocalisationManager;

namespace RiziVari.Game.Tests.Core.Localisation;

/// <summary>The manager waking over a content folder of its own: global, English, French and Brazilian tables.</summary>
public class LanguageChoiceTests : LocalisationTest
{
    /// <summary>
    /// Captured by a field initialiser, which runs before any constructor body, so this is the root
    /// as it was before the test changed it.
    /// </summary>
    private readonly string contentRoot = ContentDatabase.Root;
    /// <summary>
    /// The random part gives each test instance its own folder, so runs side by side do not write
    /// into or delete each other's tables.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rizivari-l10n-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> raised = new();

    public LanguageChoiceTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "localisation"));
        Table("global", ("ID_GLOBAL", "global"), ("ID_HELLO", "hello?"));
        Table("en", ("ID_HELLO", "Hello"));
        Table("fr", ("ID_HELLO", "Bonjour"));
        Table("pt-BR", ("ID_HELLO", "Olá"));
        Table("pt-PT", ("ID_HELLO", "Olá!"));
        ContentDatabase.Root = folder;
        // Collects the code of each language change, which lets a test check that waking raises
        // the event exactly once, or not at all.
        onLanguageChanged += raised.Add;
    }

    public override void Dispose()
    {
        // The root is restored before the folder is deleted, so it never points at a folder that
        // is gone.
        ContentDatabase.Root = contentRoot;
        Directory.Delete(folder, true);
        base.Dispose();
    }

    /// <summary>
    /// Keys and values go into the JSON as they are, without escaping, so they must not contain
    /// quotes or backslashes.
    /// </summary>
    private void Table(string name, params (string Key, string Value)[] entries)
    {
        var list = string.Join(",", entries.Select(e => $"{{\"key\":\"{e.Key}\",\"value\":\"{e.Value}\"}}"));
        File.WriteAllText(Path.Combine(folder, "localisation", name + ".json"), $"{{\"list\":[{list}]}}");
    }

    /// <summary>
    /// Prepares the manager on an inactive object, since the tables are chosen and loaded at the
    /// moment of activation. Device locale and preferences therefore have to be set before this
    /// call. Two entries share "Portuguese", so the language name alone cannot tell them apart.
    /// </summary>
    private static LocalisationManager Wake(string defaultAsset = "en")
    {
        var obj = new SceneObject("Localisation");
        obj.SetActive(false);
        var manager = obj.AddComponent<LocalisationManager>();
        manager.globalStringsAsset = "global";
        manager.defaultLanguageAsset = defaultAsset;
        manager.languages =
        [
            new LanguageDefinition { languageCode = "en", defaultForLanguage = "English", languageAsset = "en" },
            new LanguageDefinition { languageCode = "fr", defaultForLanguage = "French", languageAsset = "fr" },
            new LanguageDefinition { languageCode = "pt-PT", defaultForLanguage = "Portuguese", languageAsset = "pt-PT" },
            new LanguageDefinition { languageCode = "pt-BR", defaultForLanguage = "Portuguese", languageAsset = "pt-BR" },
        ];
        obj.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Replaces the locale query with fixed answers: the language name and the identifier.
    /// </summary>
    private static void Device(string language, string identifier) => DeviceLocale.Query = () => (language, identifier);

    /// <summary>
    /// The bare "pt" equals no listed code and ends at pt-BR, although pt-PT stands first in the
    /// list, while an exact "pt-PT" gets its own table. Klingon matches nothing and falls to the
    /// default, "en".
    /// </summary>
    [Theory]
    [InlineData("French", "fr", "fr", "Bonjour")]
    [InlineData("Portuguese", "pt", "pt-BR", "Olá")]
    [InlineData("Portuguese", "pt-PT", "pt-PT", "Olá!")]
    [InlineData("Klingon", "tlh", "en", "Hello")]
    public void Device_locale_picks_the_table(string language, string identifier, string code, string hello)
    {
        Device(language, identifier);
        Wake();
        Assert.Equal(code, GetCurrentLanguageCode());
        Assert.Equal(hello, GetLocalisedString("ID_HELLO"));
        Assert.Equal("global", GetLocalisedString("ID_GLOBAL"));
        Assert.Equal([code], raised);
        Assert.True(UseSystemLanguage);
    }

    [Fact]
    public void Stored_code_wins_over_the_device()
    {
        Device("English", "en");
        Preferences.SetString(LANGUAGE_CODE_KEY, "fr");
        Wake();
        Assert.Equal("Bonjour", GetLocalisedString("ID_HELLO"));
        Assert.False(UseSystemLanguage);
    }

    [Fact]
    public void Unknown_stored_code_falls_back_to_the_device()
    {
        Device("French", "fr");
        // No listed language has the code "xx", so the stored choice is ignored, and the manager
        // counts as following the system again.
        Preferences.SetString(LANGUAGE_CODE_KEY, "xx");
        Wake();
        Assert.Equal("fr", GetCurrentLanguageCode());
        Assert.True(UseSystemLanguage);
    }

    [Fact]
    public void Saving_stores_the_system_choice_or_the_code()
    {
        Device("French", "fr");
        var manager = Wake();
        manager.OnSave();
        // While the device decides, a marker is stored and not "fr". Storing the code would pin
        // French even after the device language changes.
        Assert.Equal(USE_SYSTEM_LANGUAGE, Preferences.GetString(LANGUAGE_CODE_KEY));

        ChangeLanguage(LocalisationTable.Load("en"));
        manager.OnSave();
        Assert.Equal("en", Preferences.GetString(LANGUAGE_CODE_KEY));
    }

    [Fact]
    public void No_table_at_all_keeps_the_global_table_and_raises_nothing()
    {
        Device("Klingon", "tlh");
        Wake(defaultAsset: "");
        Assert.Empty(raised);
        // The language tables all have their own ID_HELLO, so "hello?" proves that none of them
        // was laid over the global one.
        Assert.Equal("hello?", GetLocalisedString("ID_HELLO"));
        Assert.Equal("", GetCurrentLanguageCode());
    }

    [Fact]
    public void A_second_manager_is_removed_and_loads_nothing()
    {
        Device("English", "en");
        var first = Wake();
        // The device answer changes between the two wakings. If the second manager loaded
        // anything, the last assert would see "Bonjour".
        Device("French", "fr");
        var second = Wake();
        Assert.Same(first, LocalisationManager.Instance);
        Assert.False(second.IsAlive);
        Assert.Equal("Hello", GetLocalisedString("ID_HELLO"));
    }
}
