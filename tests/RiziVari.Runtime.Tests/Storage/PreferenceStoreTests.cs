/*
 * Checks that PreferenceStore holds int, float and string values in memory, writes them as JSON on
 * Save and reads them back in its constructor. Tests of persistence write through one store and
 * then build a second on the same path, so the values they see have come from disk. The last test
 * uses the static Preferences facade, whose file lies in the AppData folder. Both statics outlive
 * a test, so they are reset before and after each one.
 */
namespace RiziVari.Runtime.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _path;

    public PreferenceStoreTests()
    {
        // The same file name as the facade uses, which lets the last test compare the two paths.
        _path = _folder.File("preferences.json");
        AppData.Reset();
        Preferences.Reset();
    }

    public void Dispose()
    {
        Preferences.Reset();
        AppData.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void Values_saved_by_one_store_are_read_by_a_new_one_on_the_same_file()
    {
        var first = new PreferenceStore(_path);
        first.SetInt("SESSION_COUNTER", 12);
        first.SetFloat("AUTOMATON_INFLUENCE", 0.1f);
        first.SetString("TUTORIAL_PROGRESS", "hole \"3\" é");
        // Set and deleted before the save, so the second store shows that the deletion holds in
        // the file.
        first.SetString("gone", "x");
        first.DeleteKey("gone");
        first.Save();

        var second = new PreferenceStore(_path);

        Assert.Equal(12, second.GetInt("SESSION_COUNTER"));
        Assert.Equal(0.1f, second.GetFloat("AUTOMATON_INFLUENCE"));
        Assert.Equal("hole \"3\" é", second.GetString("TUTORIAL_PROGRESS"));
        Assert.False(second.HasKey("gone"));
    }

    [Fact]
    public void Nothing_reaches_the_file_before_save()
    {
        var first = new PreferenceStore(_path);
        first.SetInt("a", 1);

        // A missing file gives an empty store, and opening one does not create the file, as the
        // next line checks.
        Assert.False(new PreferenceStore(_path).HasKey("a"));
        Assert.False(File.Exists(_path));
    }

    [Fact]
    public void Absent_keys_and_keys_of_another_kind_answer_the_default()
    {
        var store = new PreferenceStore(_path);
        store.SetFloat("f", 2.5f);

        Assert.Equal(1, store.GetInt("SESSION_COUNTER", 1));
        Assert.Equal("SYSTEM_LANGUAGE", store.GetString("LANGUAGE_CODE", "SYSTEM_LANGUAGE"));
        // The key holds the float 2.5, and it is not converted to 2 or to text; each getter
        // answers its own default. HasKey below still finds it, whatever its kind.
        Assert.Equal(0, store.GetInt("f"));
        Assert.Equal("", store.GetString("f"));
        Assert.Equal(2.5f, store.GetFloat("f"));
        Assert.True(store.HasKey("f"));
    }

    [Fact]
    public void Setting_a_key_of_another_kind_replaces_the_old_value()
    {
        var store = new PreferenceStore(_path);
        store.SetInt("k", 1);
        store.SetString("k", "one");
        store.Save();

        var reloaded = new PreferenceStore(_path);
        // A key has one kind at a time. The default of -1 tells an absent int apart from the old
        // value 1.
        Assert.Equal(-1, reloaded.GetInt("k", -1));
        Assert.Equal("one", reloaded.GetString("k"));
    }

    /// <summary>
    /// Bits are compared because -0 equals 0 as a number, so a lost sign would go unnoticed. The
    /// infinities are included because JSON has no number form for them.
    /// </summary>
    [Theory]
    [InlineData(0x3DCCCCCDu)] // 0.1
    [InlineData(0x00000001u)] // smallest subnormal
    [InlineData(0x7F7FFFFFu)] // largest finite
    [InlineData(0x80000000u)] // -0
    [InlineData(0x7F800000u)] // +infinity
    [InlineData(0xFF800000u)] // -infinity
    public void Floats_come_back_bit_for_bit(uint bits)
    {
        var store = new PreferenceStore(_path);
        store.SetFloat("f", BitConverter.UInt32BitsToSingle(bits));
        store.Save();

        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(new PreferenceStore(_path).GetFloat("f")));
    }

    [Fact]
    public void Nan_is_kept_as_nan()
    {
        var store = new PreferenceStore(_path);
        store.SetFloat("f", float.NaN);
        store.Save();

        // NaN is unequal to itself under ==, and its payload bits are not checked, only that it is
        // still NaN.
        Assert.True(float.IsNaN(new PreferenceStore(_path).GetFloat("f")));
    }

    [Fact]
    public void Delete_all_then_save_empties_the_file()
    {
        var store = new PreferenceStore(_path);
        store.SetInt("a", 1);
        store.SetString("b", "2");
        store.Save();

        store.DeleteAll();
        store.Save();

        Assert.False(new PreferenceStore(_path).HasKey("a"));
        // The three sections are written even when empty. They are required on reading, since a
        // bare {} counts as corrupt in the test below.
        Assert.Equal("""{"ints":{},"floats":{},"strings":{}}""", File.ReadAllText(_path));
    }

    /// <summary>
    /// The cases cover cut-off or invalid JSON, a root that is not an object, sections missing or
    /// of the wrong type, and values that do not fit their section, such as 1.5 under ints.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"a\":1}")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"ints\":[]}")]
    [InlineData("{\"strings\":{\"a\":3}}")]
    [InlineData("{\"floats\":{\"a\":\"soft\"}}")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("{\"data\":{\"ints\":{\"a\":1}}}")]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(_path, content);
        var errors = new System.Text.StringBuilder();
        Action<RiziVari.Runtime.Logging.LogEntry> sink = e => errors.AppendLine(e.Message);
        // The constructor does the reading, so the sink is needed only around it. The log is
        // static, so the sink is removed even if construction throws.
        RiziVari.Runtime.Logging.Log.AddSink(sink);
        PreferenceStore store;
        try
        {
            store = new PreferenceStore(_path);
        }
        finally
        {
            RiziVari.Runtime.Logging.Log.RemoveSink(sink);
        }

        Assert.False(store.HasKey("a"));
        // The damaged text survives unchanged under the new name, so the save below cannot
        // overwrite it.
        Assert.Equal(content, File.ReadAllText(_path + ".corrupt"));
        Assert.False(File.Exists(_path));
        Assert.Contains("PreferenceStore: could not read", errors.ToString());

        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, new PreferenceStore(_path).GetInt("a"));
    }

    [Fact]
    public void The_facade_uses_preferences_json_in_the_data_folder_and_reset_reloads_it()
    {
        AppData.SetRoot(_folder.Path);
        Preferences.SetInt("RATE_NEVER", 1);
        Preferences.Save();
        Assert.Equal(_path, Preferences.Store.Path);

        // Changed in memory but not saved, so Reset drops the 0 and the next access reads 1 from
        // the file.
        Preferences.SetInt("RATE_NEVER", 0);
        Preferences.Reset();

        Assert.Equal(1, Preferences.GetInt("RATE_NEVER"));
    }
}
