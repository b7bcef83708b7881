namespace RiziVari.Runtime.UI;

/// <summary>
/// Runs the UI each frame: at the start of the frame it processes the pointer (press, release,
/// click, drag, wheel), the focused input field's keys and the scroll views' motion; at the end
/// it lays out every canvas and builds the draw list. Drawing and hit testing follow one order:
/// canvases by sort order, then the hierarchy depth first (later siblings on top).
/// </summary>
public static partial class UiSystem
{
    private static readonly List<Canvas> Canvases = new();
    private static readonly List<Selectable> Selectables = new();
    private static readonly List<ScrollView> ScrollViews = new();
    private static readonly List<ScrollView> StepBuffer = new();
    private static readonly List<Selectable> TintBuffer = new();
    private static int registrations;
    private static bool hooked;

    static UiSystem()
    {
        Engine.ResetHooks += Reset;
        TextMetrics.Ensure();
    }

    /// <summary>Reads the clipboard (the window sets it); pastes do nothing without one.</summary>
    public static Func<string?>? ClipboardGet { get; set; }

    /// <summary>Writes the clipboard (the window sets it).</summary>
    public static Action<string>? ClipboardSet { get; set; }

    /// <summary>The selected element's object (the last control pressed), or null.</summary>
    public static SceneObject? SelectedObject => selected.Exists() ? selected!.SceneObject : null;

    public static Selectable? Selected => selected.Exists() ? selected : null;

    /// <summary>The UI's draw list as of the last frame end (or the last <see cref="BuildDrawList"/>).</summary>
    public static UiDrawList DrawList { get; } = new();

    internal static void Register(Canvas c)
    {
        Hook();
        if (Canvases.Contains(c)) return;
        c.registration = ++registrations;
        Canvases.Add(c);
        ChangedEverywhere();
    }

    internal static void Unregister(Canvas c)
    {
        Canvases.Remove(c);
        ChangedEverywhere();
    }

    internal static void Track(Selectable s)
    {
        Hook();
        if (!Selectables.Contains(s)) Selectables.Add(s);
    }

    internal static void Untrack(Selectable s)
    {
        Selectables.Remove(s);
        if (selected == s) SetSelected(null);
    }

    internal static void Track(ScrollView s)
    {
        Hook();
        if (!ScrollViews.Contains(s)) ScrollViews.Add(s);
    }

    internal static void Untrack(ScrollView s) => ScrollViews.Remove(s);

    private static void Hook()
    {
        if (hooked) return;
        hooked = true;
        Engine.FrameBegin += FrameBegin;
        Engine.FrameEnd += FrameEnd;
        Input.PointerOverUiQuery = () => IsPointerOverUi;
    }

    private static void FrameBegin()
    {
        try
        {
            ProcessPointer();
            var dt = (float)Time.UnscaledDeltaTime;
            // A step may add or remove scroll views: step a copy.
            StepBuffer.Clear();
            StepBuffer.AddRange(ScrollViews);
            foreach (var s in StepBuffer) s.Step(dt);
            StepBuffer.Clear();
            if (selected is InputField f && f.IsAlive) f.ProcessInput();
        }
        catch (Exception e)
        {
            Log.Error($"UI input: {e}");
        }
    }

    private static void FrameEnd()
    {
        try
        {
            BuildDrawList();
        }
        catch (Exception e)
        {
            Log.Error($"UI layout: {e}");
        }
    }

    private static void Reset()
    {
        Canvases.Clear();
        Selectables.Clear();
        ScrollViews.Clear();
        StepBuffer.Clear();
        TintBuffer.Clear();
        Order.Clear();
        Layers.Clear();
        Roots.Clear();
        LastRoots.Clear();
        laidOutWidth = laidOutHeight = laidOutGeneration = -1;
        laidOutMeasurer = null;
        allDirty = true;
        laying = false;
        DrawList.Clear();
        registrations = 0;
        hooked = false;
        selected = null;
        ResetPointer();
        ClipboardGet = null;
        ClipboardSet = null;
        Image.SpriteAlphaQuery = null;
    }
}
