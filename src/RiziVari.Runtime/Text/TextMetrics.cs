namespace RiziVari.Runtime.Text;

/// <summary>The measurer layout uses: fixed metrics until a window installs the real font's.</summary>
public static class TextMetrics
{
    public const string DefaultFont = "DejaVuSans";
    public const string BoldFont = "DejaVuSans-Bold";

    private static ITextMeasurer measurer = FixedTextMeasurer.Instance;

    public static ITextMeasurer Measurer
    {
        get => measurer;
        set
        {
            measurer = value ?? FixedTextMeasurer.Instance;
            Generation++;
        }
    }

    /// <summary>Counts changes of measurement, so what was measured before can be forgotten.</summary>
    public static int Generation { get; private set; }

    /// <summary>The measurer's figures changed without a new measurer (fonts loaded or unloaded).</summary>
    public static void MeasurementsChanged() => Generation++;

    static TextMetrics()
    {
        Engine.ResetHooks += () =>
        {
            measurer = FixedTextMeasurer.Instance;
            Generation++;
        };
    }

    /// <summary>Touches the static constructor so the reset hook is in place.</summary>
    internal static void Ensure()
    {
    }
}
