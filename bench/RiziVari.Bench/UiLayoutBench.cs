/*
 * Times UiSystem.BuildDrawList on a fixed scene shaped like a list of games. Setup clears the
 * engine, feeds a 540 by 960 screen, builds the scene and makes one draw list, so the benchmark
 * measures repeated passes over a tree that no longer changes. Build creates the elements through
 * Child, which also counts them. Cleanup resets the engine, since the scene lives in its shared
 * state.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace RiziVari.Bench;

/// <summary>CPU time per frame to lay out and build the draw list of a 40-element screen (a list of rows in a scroll view).</summary>
[MemoryDiagnoser]
public class UiLayoutBench
{
    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        // Supplies the screen size before the first layout in this method.
        Input.Feed(new InputFrame { ScreenWidth = 540, ScreenHeight = 960 });
        var elements = Build();
        var commands = UiSystem.BuildDrawList().Count;
        Console.WriteLine($"// UI of {elements} elements, {commands} draw commands");
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    /// <summary>
    /// Returns the command count so that the work has a result the benchmark runner consumes.
    /// </summary>
    [Benchmark]
    public int LayoutAndDrawList() => UiSystem.BuildDrawList().Count;

    /// <summary>Canvas, header, scroll view with 8 rows of 4 elements each, footer with two tabs: 40 UI elements.</summary>
    public static int Build()
    {
        // Counts UI elements, not components: 5 up to the content, 8 × 4 = 32 in the rows and 3 in
        // the footer give 40. The canvas is counted by hand because it is not made by Child.
        var count = 0;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRaycaster>();
        count++;
        var header = Child("Header", canvas.Transform, ref count);
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = new Vector2(1, 1);
        header.Pivot = new Vector2(0.5f, 1);
        header.SizeDelta = new Vector2(0, 200);
        header.SceneObject.AddComponent<Image>().CornerRadius = 0;
        var title = Child("Title", header.Transform, ref count);
        title.Stretch();
        title.SceneObject.AddComponent<Label>().Text = "Your games";

        var scroll = Child("Scroll", canvas.Transform, ref count);
        scroll.AnchorMin = Vector2.Zero;
        scroll.AnchorMax = Vector2.One;
        // The offsets of 180 and 200 equal the heights of the footer and the header, keeping the
        // scroll area between them. Change them together.
        scroll.OffsetMin = new Vector2(0, 180);
        scroll.OffsetMax = new Vector2(0, -200);
        scroll.Pivot = new Vector2(0.5f, 1);
        var view = scroll.SceneObject.AddComponent<ScrollView>();
        var content = Child("Content", scroll.Transform, ref count);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var list = content.SceneObject.AddComponent<VerticalLayout>();
        list.Spacing = 20;
        list.Padding = new Padding(30, 30, -40, 30);
        list.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>();
        view.Content = content;
        // Eight rows of 220 with seven gaps of 20 need 1900 units before padding, much more than
        // the scroll area offers, so part of the list lies outside the view.
        for (var i = 0; i < 8; i++)
        {
            var row = Child("Row" + i, content.Transform, ref count);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 220;
            var img = row.SceneObject.AddComponent<Image>();
            img.CornerRadius = 36;
            row.SceneObject.AddComponent<Shadow>();
            row.SceneObject.AddComponent<Button>();
            var name = Child("Name", row.Transform, ref count);
            // The name takes the upper half of the row and the info text the lower half; both meet
            // at 0.5.
            name.AnchorMin = new Vector2(0, 0.5f);
            name.AnchorMax = new Vector2(1, 1);
            name.SceneObject.AddComponent<Label>().Text = "Opponent " + i;
            var info = Child("Info", row.Transform, ref count);
            info.AnchorMin = new Vector2(0, 0);
            info.AnchorMax = new Vector2(1, 0.5f);
            info.SceneObject.AddComponent<Label>().Text = "Your turn - 3 holes left to play in this match";
            var badge = Child("Badge", row.Transform, ref count);
            badge.AnchorMin = badge.AnchorMax = new Vector2(1, 1);
            badge.SizeDelta = new Vector2(80, 80);
            // A radius of 40 is half of the 80 by 80 size, which makes the badge round.
            badge.SceneObject.AddComponent<Image>().CornerRadius = 40;
        }
        var footer = Child("Footer", canvas.Transform, ref count);
        footer.AnchorMin = Vector2.Zero;
        footer.AnchorMax = new Vector2(1, 0);
        footer.Pivot = new Vector2(0.5f, 0);
        footer.SizeDelta = new Vector2(0, 180);
        footer.SceneObject.AddComponent<HorizontalLayout>();
        footer.SceneObject.AddComponent<Image>();
        for (var i = 0; i < 2; i++)
        {
            var tab = Child("Tab" + i, footer.Transform, ref count);
            tab.SceneObject.AddComponent<Label>().Text = i == 0 ? "Play" : "Shop";
        }
        return count;
    }

    /// <summary>
    /// Creates an object under the parent, raises the caller's count and returns its rectangle for
    /// placing. An element made without it would be missing from the reported total.
    /// </summary>
    private static UiRect Child(string name, Transform parent, ref int count)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        count++;
        return UiRect.Of(obj);
    }
}
