using System.Numerics;
using RiziVari.Runtime.UI;

namespace RiziVari.Runtime.Tests.UI;

public class IdleFrameTests : UiTest
{
    private Label title = null!;
    private Label wrapped = null!;
    private UiRect row = null!;
    private UiRect content = null!;

    /// <summary>A screen with most kinds of element: a list in a scroll view, wrapped and fitted text, a raised canvas, controls.</summary>
    private void BuildScreen()
    {
        var canvas = MakeCanvas();
        var header = Element("Header", canvas, new Vector2(1000, 200), new Vector2(0.5f, 1), new Vector2(0, -100));
        header.SceneObject.AddComponent<Image>().CornerRadius = 20;
        header.SceneObject.AddComponent<Shadow>();
        var g = header.SceneObject.AddComponent<Gradient>();
        g.Direction = GradientDirection.Vertical;
        title = Element("Title", header, new Vector2(900, 150)).SceneObject.AddComponent<Label>();
        title.Text = "Welcome back";
        title.AutoSize = true;

        var viewRect = Element("Scroll", canvas, new Vector2(800, 1000));
        viewRect.SceneObject.AddComponent<Image>();
        viewRect.SceneObject.AddComponent<RectMask>();
        var view = viewRect.SceneObject.AddComponent<ScrollView>();
        content = Element("Content", viewRect, Vector2.Zero);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var group = content.SceneObject.AddComponent<VerticalLayout>();
        group.ChildForceExpandHeight = false;
        group.Spacing = 10;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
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
            score.Text = (i * 7).ToString();
            score.Wrap = false;
            if (i == 0) row = r;
            if (i == 1) wrapped = name;
        }
        view.Content = content;

        var raised = Element("Popup", canvas, new Vector2(600, 300), new Vector2(0.5f, 0), new Vector2(0, 200));
        var nested = raised.SceneObject.AddComponent<Canvas>();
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
        Host.Input.PointerPosition = new Vector2(540, 900);
        Host.Run(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Run(20);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes over 20 idle frames");
        Assert.True(UiSystem.DrawList.Count > 30);
    }

    public static TheoryData<string> Changes => new() { "text", "size", "activity", "screen", "fonts" };

    /// <summary>After idle frames, one change shows in the very next frame's layout and drawing.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeAfterIdleFramesIsLaidOutInTheNextFrame(string change)
    {
        BuildScreen();
        Host.Run(10);
        var rowHeight = row.Height;
        var contentHeight = content.Height;
        var lines = wrapped.Lines.Count;
        switch (change)
        {
            case "text":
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
                Assert.True(content.Height < contentHeight - rowHeight + 1, $"content {contentHeight} -> {content.Height}");
                Assert.DoesNotContain(UiSystem.DrawList.Commands, c => c.Text == "0");
                break;
            case "screen":
                Assert.Equal(540, UiSystem.DrawList.ScreenWidth);
                Assert.Equal(270f, UiRect.Of(title.SceneObject).ScreenRect.Center.X, 1);
                break;
            default:
                Assert.True(wrapped.Lines.Count > lines, $"{lines} -> {wrapped.Lines.Count} lines");
                foreach (var line in wrapped.Lines) Assert.Contains(UiSystem.DrawList.Commands, c => c.Text == line);
                break;
        }
    }

    private sealed class WideMeasurer : RiziVari.Runtime.Text.ITextMeasurer
    {
        public float Width(ReadOnlySpan<char> text, string font, float size) => text.Length * size;

        public float LineHeight(string font, float size) => size * 1.2f;
    }
}
