namespace RiziVari.Window.Tests.Screens;

/// <summary>
/// Every shown label measured with the font it is drawn in: a line wider than its rectangle, lines taller than
/// it, or a word cut over two lines is a fault. Text an input field scrolls, and shortened text that ends with
/// an ellipsis where it may, fit by design.
/// </summary>
public static class LabelFitCheck
{
    public static List<string> Faults(string where, SceneObject? under = null) => Faults(where, under, out _);

    /// <param name="measured">How many labels were measured: a check that finds none has checked nothing.</param>
    public static List<string> Faults(string where, SceneObject? under, out int measured)
    {
        measured = 0;
        UiSystem.ForceLayout();
        var edited = SceneObject.FindAll<InputField>().Select(f => f.TextComponent).OfType<Label>().ToHashSet();
        var labels = under is null ? SceneObject.FindAll<Label>() : under.GetComponentsInChildren<Label>();
        var faults = new List<string>();
        foreach (var label in labels)
        {
            if (!label.IsActiveAndEnabled || label.Text.Length == 0 || label.Color.a <= 0 || edited.Contains(label)) continue;
            if (label.GetComponentInParent<Canvas>() is null) continue;
            measured++;
            var fit = label.Fit;
            if (fit.Fits) continue;
            var why = string.Join(", ", new[] { (fit.WordCut, "a word cut"), (fit.TooWide, "too wide"), (fit.TooTall, "too tall") }
                .Where(r => r.Item1).Select(r => r.Item2));
            var r = label.Rect.Rect;
            faults.Add($"{where}: {PathOf(label.SceneObject)} \"{Short(label.Text)}\" {why} ({r.Width:0}x{r.Height:0} at size {label.EffectiveFontSize:0.#}: " +
                       string.Join(" / ", label.Lines.Select(Short)) + ")");
        }
        return faults;
    }

    public static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null && names.Count < 5; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static string Short(string s) => (s.Length > 40 ? s[..40] + "..." : s).Replace("\n", "\\n");
}
