namespace RiziVari.Runtime.Tests.UI.Window;

/// <summary>A test that needs a display; skipped with the reason when none is set.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display (DISPLAY is not set); run under xvfb-run to include window tests";
    }
}
