/*
 * Tests that a screen nobody touches allocates nothing per frame, and that one change after idle
 * frames reaches the layout and the draw list in the very next frame. Each test first calls
 * BuildScreen, which fills the fields with the elements the test later changes or reads, then runs
 * idle frames, applies one change and runs a single frame more. The setter test compares that
 * frame with a forced full layout, using Snapshot to record rectangles, transforms and draw
 * commands. The two nested measurers give text widths that can be worked out by hand, so a change
 * of font metrics can be played like any other change.
 */
using System.Numerics;

namespace RiziVari.Runtime.Tests.UI;

public class IdleFrameTests : UiTest
{
    /// <summary>
    /// The fields stay null until BuildScreen runs, so a test must call it before touching them.
    /// xUnit makes a new instance of the class for each case, so one case's elements do not carry
    /// over to the next through them.
    /// </summary>
    private Label title = null!;
    private Label wrapped = null!;
    private UiRect row = null!;
    private UiRect content = null!;
    private Canvas canvas = null!;
    private UiRect header = null!;
    private UiRect viewRect = null!;
    private VerticalLayout group = null!;
    private ContentSizeFitter fitter = null!;
    private LayoutElement rowElement = null!;
    private Canvas nested = null!;

    /// <summary>A screen with most kinds of element: a list in a scroll view, wrapped and fitted text, a raised canvas, controls.</summary>
    private void BuildScreen()
    {
        canvas = MakeCanvas();
        header = Element("Header", canvas, new Vector2(1000, 200), new Vector2(0.5f, 1), new Vector2(0, -100));
        header.SceneObject.AddComponent<Image>().CornerRadius = 20;
        header.SceneObject.AddComponent<Shadow>();
        var g = header.SceneObject.AddComponent<Gradient>();
        g.Direction = GradientDirection.Vertical;
        title = Element("Title", header, new Vector2(900, 150)).SceneObject.AddComponent<Label>();
        title.Text = "Welcome back";
        title.AutoSize = true;

        viewRect = Element("Scroll", canvas, new Vector2(800, 1000));
        viewRect.SceneObject.AddComponent<Image>();
        viewRect.SceneObject.AddComponent<RectMask>();
        var view = viewRect.SceneObject.AddComponent<ScrollView>();
        content = Element("Content", viewRect, Vector2.Zero);
        // Anchored along the top edge and stretched sideways, with the pivot at the top: the width
        // follows the scroll view, and a change of height moves only the bottom edge.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        group = content.SceneObject.AddComponent<VerticalLayout>();
        group.ChildForceExpandHeight = false;
        group.Spacing = 10;
        fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        // The height of the content comes from its rows and the 10 unit gaps between them, so
        // hiding, resizing or moving a row shows up in content.Height.
        fitter.VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 15; i++)
        {
            var r = Element("Row" + i, content, Vector2.Zero);
            r.SceneObject.AddComponent<Image>();
            r.SceneObject.AddComponent<Button>();
            var h = r.SceneObject.AddComponent<HorizontalLayout>();
            h.Padding = new Padding(10, 10, 10, 10);
            var name = Element("Name", r, Vector2.Zero).SceneObject.AddComponent<Label>();
            name.Text = $"Game {i} against a player with a long name";
            var score = Element("Score", r, Vector2.Zero).SceneObject.AddComponent<Label>();
            // Gives 0, 7, 14 up to 98, so the first row is the one whose score reads exactly "0";
            // the "activity" case searches the draw list for that text.
            score.Text = (i * 7).ToString();
            score.Wrap = false;
            // The first row is the one tests hide, move or destroy. Its minimum height of 200
            // gives the removal of its layout element something to change.
            if (i == 0)
            {
                row = r;
                rowElement = r.SceneObject.AddComponent<LayoutElement>();
                rowElement.MinHeight = 200;
            }
            // The second row's name is the label for text changes, so it stays on screen when the
            // first row is hidden.
            if (i == 1) wrapped = name;
        }
        view.Content = content;

        var raised = Element("Popup", canvas, new Vector2(600, 300), new Vector2(0.5f, 0), new Vector2(0, 200));
        nested = raised.SceneObject.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortOrder = 5;
        raised.SceneObject.AddComponent<UiRaycaster>();
        raised.SceneObject.AddComponent<Image>();
        var toggle = Panel("Toggle", raised, new Vector2(100, 100)).SceneObject.AddComponent<Toggle>();
        toggle.Graphic = Panel("Check", toggle, new Vector2(60, 60));
        var field = Panel("Field", raised, new Vector2(400, 80), new Vector2(0, -100)).SceneObject.AddComponent<InputField>();
        var fieldText = Element("Text", field, new Vector2(380, 70)).SceneObject.AddComponent<Label>();
        field.TextComponent = fieldText;
        field.Text = "name";
        MakeCanvas("Overlay", sortOrder: 10, touchable: false);
    }

    [Fact]
    public void AnIdleScreenAllocatesNothingPerFrame()
    {
        BuildScreen();
        // Over the scroll view, which spans 140 to 940 across and 460 to 1460 up the 1080 by 1920
        // screen, so the measured frames have a pointer resting on an element and not on empty
        // space.
        Host.Input.PointerPosition = new Vector2(540, 900);
        // Work done once, such as the first layout and the filling of caches, has to happen before
        // the counter is read.
        Host.Run(30);
        // The counter covers the current thread alone, so tests running in parallel on other
        // threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Run(20);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes over 20 idle frames");
        // An empty screen would also allocate nothing; this makes sure that there was something to
        // draw.
        Assert.True(UiSystem.DrawList.Count > 30);
    }

    /// <summary>
    /// Each name must match a case in the switch of the test below. A name without one changes
    /// nothing and fails on the line count in the default branch.
    /// </summary>
    public static TheoryData<string> Changes => new() { "text", "size", "activity", "screen", "fonts" };

    /// <summary>After idle frames, one change shows in the very next frame's layout and drawing.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeAfterIdleFramesIsLaidOutInTheNextFrame(string change)
    {
        BuildScreen();
        Host.Run(10);
        // Heights and line count are read as plain numbers before the change, for comparison
        // afterwards.
        var rowHeight = row.Height;
        var contentHeight = content.Height;
        var lines = wrapped.Lines.Count;
        switch (change)
        {
            case "text":
                // Six copies of 29 characters with spaces between make 179 characters, against 40
                // in the label's first text.
                wrapped.Text = string.Join(" ", Enumerable.Repeat("a much longer name that wraps", 6));
                break;
            case "size":
                wrapped.FontSize = 72;
                break;
            case "activity":
                row.SceneObject.SetActive(false);
                break;
            case "screen":
                Host.Input.ScreenWidth = 540;
                break;
            case "fonts":
                // A measurer whose letters are twice as wide wraps the same text on more lines.
                RiziVari.Runtime.Text.TextMetrics.Measurer = new WideMeasurer();
                break;
        }
        Host.Run(1);
        switch (change)
        {
            case "activity":
                // Hiding the row takes away its height and one gap of 10, so the content should
                // end 10 below this difference; the 1 is slack for rounding.
                Assert.True(content.Height < contentHeight - rowHeight + 1, $"content {contentHeight} -> {content.Height}");
                Assert.DoesNotContain(UiSystem.DrawList.Commands, c => c.Text == "0");
                break;
            case "screen":
                Assert.Equal(540, UiSystem.DrawList.ScreenWidth);
                // The title is centred, so its middle moves from 540 to half of the new width. The
                // last argument is the number of decimals compared.
                Assert.Equal(270f, UiRect.Of(title.SceneObject).ScreenRect.Center.X, 1);
                break;
            default:
                Assert.True(wrapped.Lines.Count > lines, $"{lines} -> {wrapped.Lines.Count} lines");
                // Looks for each line as a draw command of its own, so a new layout with an old
                // draw list would fail here.
                foreach (var line in wrapped.Lines) Assert.Contains(UiSystem.DrawList.Commands, c => c.Text == line);
                break;
        }
    }

    /// <summary>
    /// Each name selects one case below. A name without a case fails the check that something
    /// moved.
    /// </summary>
    public static TheoryData<string> Setters => new()
    {
        "size delta", "anchors", "pivot", "anchored position of a mask", "transform scale under a mask", "transform rotation under a mask",
        "label line spacing", "layout element", "layout group spacing", "layout group padding",
        "fitter", "group disabled", "component added", "component removed", "canvas reference resolution", "canvas match",
        "nested canvas sort order", "destroyed", "reparented", "sibling order", "measurements changed",
    };

    /// <summary>
    /// After idle frames, a change through any setter that can move what is laid out: the next frame's rectangles,
    /// places and draw list are what a full layout gives, and differ from the idle frame's.
    /// </summary>
    [Theory]
    [MemberData(nameof(Setters))]
    public void EverySetterThatMovesTheLayoutShowsInTheNextFrame(string change)
    {
        // Installed before the screen is built, so that swapping the measurer is not itself the
        // change under test, and kept in a local so that its scale can be altered later.
        var measurer = new ScaledMeasurer();
        RiziVari.Runtime.Text.TextMetrics.Measurer = measurer;
        BuildScreen();
        Host.Run(10);
        var (idle, idleDrawn) = Snapshot();
        switch (change)
        {
            case "size delta": header.SizeDelta = new Vector2(800, 300); break;
            case "anchors": header.AnchorMin = header.AnchorMax = new Vector2(0.5f, 0.5f); break;
            case "pivot": header.Pivot = new Vector2(0, 1); break;
            case "anchored position of a mask": viewRect.AnchoredPosition += new Vector2(0, 200); break;
            case "transform scale under a mask": viewRect.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1); break;
            case "transform rotation under a mask": viewRect.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f); break;
            case "label line spacing": wrapped.LineSpacing = 2; break;
            case "layout element": rowElement.PreferredHeight = 300; break;
            case "layout group spacing": group.Spacing = 40; break;
            case "layout group padding": group.Padding = new Padding(30, 30, 60, 0); break;
            case "fitter": fitter.VerticalFit = FitMode.MinSize; break;
            case "group disabled": group.Enabled = false; break;
            case "component added": wrapped.SceneObject.AddComponent<Image>(); break;
            // Without the element the first row loses its minimum height of 200, and the rows
            // below it move.
            case "component removed": SceneObject.Destroy(rowElement); break;
            // Half the usual 1080 by 1920 reference, so the canvas scale goes from 1 to 2.
            case "canvas reference resolution": canvas.ReferenceResolution = new Vector2(540, 960); break;
            // Leaves scaling by reference resolution altogether: the scale becomes a fixed 0.75
            // instead of the 1 this screen size gives.
            case "canvas match": canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize; canvas.ConstantScaleFactor = 0.75f; break;
            // Puts the popup beneath its parent canvas instead of above it, a change to look for
            // in the draw order more than in the rectangles.
            case "nested canvas sort order": nested.SortOrder = -5; break;
            case "destroyed": SceneObject.Destroy(row.SceneObject); break;
            case "reparented": row.Transform.SetParent(header.Transform, false); break;
            case "sibling order": row.Transform.SetAsLastSibling(); break;
            case "measurements changed":
                // The fonts changed under the same measurer.
                measurer.Scale = 2;
                // The measurer is still the same object, so comparing references would show no
                // change; this call announces that its widths differ.
                RiziVari.Runtime.Text.TextMetrics.MeasurementsChanged();
                break;
        }
        Host.Run(1);
        // Taken before ForceLayout, which would otherwise lay out whatever the single frame had
        // missed and hide the failure.
        var (next, nextDrawn) = Snapshot();
        UiSystem.ForceLayout();
        var (full, _) = Snapshot();
        // Built anew after the full layout, so that the expected commands do not come from the
        // frame being tested.
        var fullDrawn = UiSystem.BuildDrawList().Commands.ToArray();
        // Without this check a change with no effect would pass, since the frame and the full
        // layout would agree anyway.
        Assert.False(idle.SequenceEqual(next) && idleDrawn.SequenceEqual(nextDrawn), "the change moved nothing");
        Assert.Equal(full, next);
        Assert.Equal(fullDrawn, nextDrawn);
    }

    /// <summary>
    /// Starts from root canvases only: a nested canvas is reached through its root, and starting
    /// from it too would list its elements twice. The results go into a new list and array, so a
    /// later frame does not add to or replace their entries.
    /// </summary>
    private static (List<(string, Rect, Matrix4x4)> Rects, UiDrawCommand[] Drawn) Snapshot()
    {
        var rects = new List<(string, Rect, Matrix4x4)>();
        foreach (var c in SceneObject.FindAll<Canvas>())
            if (c.IsRootCanvas)
                foreach (var r in c.GetComponentsInChildren<UiRect>()) rects.Add((r.SceneObject.Name, r.Rect, r.Transform.LocalToWorld));
        return (rects, UiSystem.DrawList.Commands.ToArray());
    }

    private sealed class ScaledMeasurer : RiziVari.Runtime.Text.ITextMeasurer
    {
        /// <summary>
        /// Can be changed while the measurer is in use, which a swap for another measurer would not
        /// test.
        /// </summary>
        public float Scale = 1;

        /// <summary>
        /// Ten characters at size 20 are 100 wide at scale 1 and 200 at scale 2. The line height
        /// ignores the scale, so taller text comes only from more lines.
        /// </summary>
        public float Width(ReadOnlySpan<char> text, string font, float size) => text.Length * size * 0.5f * Scale;

        public float LineHeight(string font, float size) => size * 1.2f;
    }

    /// <summary>
    /// A full font size per character: four characters at size 20 are 80 wide, where half the size
    /// each would give 40.
    /// </summary>
    private sealed class WideMeasurer : RiziVari.Runtime.Text.ITextMeasurer
    {
        public float Width(ReadOnlySpan<char> text, string font, float size) => text.Length * size;

        public float LineHeight(string font, float size) => size * 1.2f;
    }
}
