/*
 * Follows a text component from its string id to the label on the same object. The constructor
 * loads English strings, each test builds a text, runs a frame so that it is shown, and then
 * changes the language, the fields or the active state. A visible text reacts to a language change
 * at once, a hidden one when it is shown again, and a destroyed one no longer.
 */
using RiziVari.Game.Core.Localisation;
using static RiziVari.Game.Core.Localisation.LocalisationManager;

namespace RiziVari.Game.Tests.Core.Localisation;

public class LocalisedTextTests : LocalisationTest
{
    /// <summary>
    /// The plural entry holds two forms split by a bar: the plural first, the singular second.
    /// </summary>
    public LocalisedTextTests() => ChangeLanguage("en", Pairs(("ID_PLAY", "Play"), ("PLURAL_COIN", "[INSERT] coins|[INSERT] coin")));

    /// <summary>
    /// The label is added before the text that writes to it, and id and setup are applied while the
    /// object is inactive, so the component wakes with its final settings.
    /// </summary>
    private static LocalisedText Make(string id, Action<LocalisedText>? setup = null)
    {
        var o = new SceneObject("Text");
        o.SetActive(false);
        o.AddComponent<Label>();
        var t = o.AddComponent<LocalisedText>();
        t.stringID = id;
        setup?.Invoke(t);
        o.SetActive(true);
        return t;
    }

    [Fact]
    public void Shows_its_id_on_the_first_frame_and_follows_language_changes()
    {
        var t = Make("ID_PLAY");
        Frames(1);
        Assert.Equal("Play", t.Label!.Text);
        ChangeLanguage("fr", Pairs(("ID_PLAY", "Jouer")));
        Assert.Equal("Jouer", t.Label.Text);
        t.SetText("ID_OTHER");
        // An id without an entry is shown as it is.
        Assert.Equal("ID_OTHER", t.Label.Text);
    }

    [Fact]
    public void Hidden_text_catches_up_when_shown_again()
    {
        var t = Make("ID_PLAY");
        Frames(1);
        t.SceneObject.SetActive(false);
        ChangeLanguage("fr", Pairs(("ID_PLAY", "Jouer")));
        // A hidden text only marks itself as outdated and keeps the old label. Activation does the
        // translation and clears the mark, with no frame needed in between.
        Assert.True(t.retranslate);
        Assert.Equal("Play", t.Label!.Text);
        t.SceneObject.SetActive(true);
        Assert.Equal("Jouer", t.Label.Text);
        Assert.False(t.retranslate);
    }

    [Fact]
    public void Plural_text_with_and_without_the_number()
    {
        var t = Make("PLURAL_COIN", x =>
        {
            x.plural = true;
            x.includePluralValue = true;
            x.pluralCount = 1;
        });
        Frames(1);
        // A count of 1 picks the part after the bar, "[INSERT] coin", and the number fills the
        // tag.
        Assert.Equal("1 coin", t.Label!.Text);
        t.includePluralValue = false;
        t.pluralCount = 3;
        t.Retranslate();
        // A count of 3 picks the first part. The tag is replaced by nothing, and the space that
        // followed it remains, hence the leading blank.
        Assert.Equal(" coins", t.Label.Text);
    }

    [Fact]
    public void Auto_update_reads_computed_tokens_again_on_unscaled_time()
    {
        // Each evaluation of the token raises n and yields a new text, so n counts the reads and
        // the label shows whether a new read arrived.
        var n = 0;
        RegisterLocalisationFunction("FUNCTION_COUNT", () => (++n).ToString());
        var t = Make("FUNCTION_COUNT", x => x.autoUpdateInterval = 1f);
        Frames(1, 0.1);
        var first = t.Label!.Text;
        Time.TimeScale = 0;
        // Twelve frames of 0.1 add up to 1.2, past the interval of 1. With the time scale at 0,
        // scaled time would stand still and no update would come.
        Frames(12, 0.1);
        Assert.NotEqual(first, t.Label.Text);
        Assert.True(n >= 3, $"n = {n}");
        var before = n;
        t.SceneObject.SetActive(false);
        // Twenty frames cover the interval twice, yet n must not move, because a hidden text does
        // not poll.
        Frames(20, 0.1);
        Assert.Equal(before, n);
    }

    [Fact]
    public void A_destroyed_text_stops_listening()
    {
        var t = Make("ID_PLAY");
        Frames(1);
        // The label is kept in a variable so that its text can still be read after the object is
        // destroyed.
        var label = t.Label!;
        SceneObject.Destroy(t.SceneObject);
        Frames(1);
        ChangeLanguage("fr", Pairs(("ID_PLAY", "Jouer")));
        Assert.Equal("Play", label.Text);
    }
}
