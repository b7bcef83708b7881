/*
 * Builds a fixed list scene in code and hands back the parts a test needs to find again. Build
 * lays out one canvas with a backdrop, a header and a scroll view, and fills the view's content
 * with seven rows whose positions come from a vertical layout. It then adds a second canvas that
 * dims the first, and gives one row a canvas of its own to lift it over the dimming. The sort
 * orders decide that stacking, so they have to be changed together.
 */
using System.Numerics;

namespace RiziVari.Window.Tests.UI;

/// <summary>A list screen: header, clipped scroll view of rows with badges, a dimming overlay with one row raised above it, a spinner.</summary>
internal sealed class ListShowcase
{
    public static readonly Color RowColor = Color.FromHex("#FFFFFF");
    public static readonly Color SpinnerColor = Color.FromHex("#FFC83D");

    /// <summary>
    /// Required members make the compiler reject an initialiser that leaves out one of these parts.
    /// </summary>
    public required UiRect Viewport;
    public required List<Image> Rows;
    public required Image Spinner;
    public required Image Overlay;

    public static ListShowcase Build()
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<UiRaycaster>();
        var back = Child("Backdrop", canvasObj.Transform);
        back.Stretch();
        back.SceneObject.AddComponent<Image>();
        var bg = back.SceneObject.AddComponent<Gradient>();
        bg.ColorA = Color.FromHex("#7A5CFF");
        bg.ColorB = Color.FromHex("#3B2BB5");

        var header = Child("Header", canvasObj.Transform);
        // Both anchors sit on the top edge and span its width, and the pivot is at the top, so the
        // header hangs down 220 units. A width delta of 0 keeps it as wide as its parent.
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = Vector2.One;
        header.Pivot = new Vector2(0.5f, 1);
        header.SizeDelta = new Vector2(0, 220);
        var title = Child("Title", header.Transform);
        title.Stretch();
        var tl = title.SceneObject.AddComponent<Label>();
        tl.Text = "Your games";
        tl.FontSize = 80;
        tl.Style = new LabelStyle { font = TextMetrics.BoldFont, outlineColor = new Color(0.1f, 0.05f, 0.35f, 0.8f), outlineWidth = 4 };

        var spinner = Child("Spinner", header.Transform);
        // With both anchors on one point, SizeDelta is the real size and the offset is measured
        // from the middle of the header's right edge.
        spinner.AnchorMin = spinner.AnchorMax = new Vector2(1, 0.5f);
        spinner.AnchoredPosition = new Vector2(-90, 0);
        spinner.SizeDelta = new Vector2(90, 22);
        var spin = spinner.SceneObject.AddComponent<Image>();
        spin.Color = SpinnerColor;
        // Half the bar's thickness of 22, which makes its ends fully round.
        spin.CornerRadius = 11;
        // A quarter turn stands the bar upright: its 90 by 22 box covers an area 22 wide and 90
        // high on screen.
        spinner.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        var view = Child("Scroll", canvasObj.Transform);
        view.Pivot = new Vector2(0.5f, 1);
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.One;
        // Leaves 80 units free at the bottom, and 220 at the top to match the header's height. If
        // the header's height changes, the top inset must follow.
        view.OffsetMin = new Vector2(0, 80);
        view.OffsetMax = new Vector2(0, -220);
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        var content = Child("Content", view.Transform);
        // The content is pinned to the top of the view with its pivot there, so it grows downwards
        // as rows are added. Its height starts at zero and is left to the ContentSizeFitter.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var list = content.SceneObject.AddComponent<VerticalLayout>();
        list.Padding = new Padding(40, 40, 20, 40);
        // Seven rows of 240 with six gaps of 28 come to 1848 units before padding, the height the
        // scroll view has to deal with.
        list.Spacing = 28;
        // Rows keep their preferred height instead of being stretched to share out spare space.
        list.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>();
        scroll.Content = content;

        var rows = new List<Image>();
        // The two arrays are read with the same index, so each name needs an entry in infos. A
        // shorter infos would throw in the loop.
        string[] names = ["Ada", "Bo", "Cy", "Di", "Ed", "Flo", "Gus"];
        string[] infos = ["Your turn!", "Waiting for Bo", "Challenge", "Finished - you won", "Your turn!", "Waiting", "Rematch?"];
        for (var i = 0; i < names.Length; i++)
        {
            var row = Child("Row" + i, content.Transform);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 240;
            var img = row.SceneObject.AddComponent<Image>();
            img.Color = RowColor;
            img.CornerRadius = 40;
            row.SceneObject.AddComponent<Shadow>();
            row.SceneObject.AddComponent<Button>();
            rows.Add(img);
            var avatar = Child("Avatar", row.Transform);
            avatar.AnchorMin = avatar.AnchorMax = new Vector2(0, 0.5f);
            // The centre lies 130 from the row's left edge, so the 160 wide picture covers 50 to
            // 210 and leaves 40 before the text at 250. The corner radius of 80 is half the size,
            // which gives a circle.
            avatar.AnchoredPosition = new Vector2(130, 0);
            avatar.SizeDelta = new Vector2(160, 160);
            var av = avatar.SceneObject.AddComponent<Image>();
            av.CornerRadius = 80;
            av.Color = Color.FromHex(i % 2 == 0 ? "#FF6B6B" : "#4ECDC4");
            var name = Child("Name", row.Transform);
            // The name takes the row's upper half and the info line the lower half. Aligning one
            // to the bottom and the other to the top brings the two texts together at the row's
            // middle.
            name.AnchorMin = new Vector2(0, 0.5f);
            name.AnchorMax = Vector2.One;
            name.OffsetMin = new Vector2(250, 0);
            name.OffsetMax = new Vector2(-40, -20);
            var nl = name.SceneObject.AddComponent<Label>();
            nl.Text = names[i];
            nl.FontSize = 60;
            nl.Alignment = Alignment.BottomLeft;
            nl.Style = new LabelStyle { font = TextMetrics.BoldFont, color = Color.FromHex("#1C2A4A") };
            var info = Child("Info", row.Transform);
            info.AnchorMin = Vector2.Zero;
            info.AnchorMax = new Vector2(1, 0.5f);
            info.OffsetMin = new Vector2(250, 20);
            info.OffsetMax = new Vector2(-40, 0);
            var il = info.SceneObject.AddComponent<Label>();
            il.Text = infos[i];
            il.FontSize = 44;
            il.Alignment = Alignment.TopLeft;
            il.Color = Color.FromHex("#6B7694");
            // Holds for rows 0, 3 and 6, whose badges read 1, 4 and 7.
            if (i % 3 == 0)
            {
                var badge = Child("Badge", row.Transform);
                badge.AnchorMin = badge.AnchorMax = new Vector2(1, 1);
                // The centre is 30 units in from the top right corner and half the badge is 42, so
                // it sticks out 12 units past the row on both sides.
                badge.AnchoredPosition = new Vector2(-30, -30);
                badge.SizeDelta = new Vector2(84, 84);
                var b = badge.SceneObject.AddComponent<Image>();
                b.CornerRadius = 42;
                b.Color = Color.FromHex("#FF3B5C");
                var n = Child("Count", badge.Transform);
                n.Stretch();
                var nl2 = n.SceneObject.AddComponent<Label>();
                nl2.Text = (i + 1).ToString();
                nl2.FontSize = 50;
                nl2.Style = new LabelStyle { font = TextMetrics.BoldFont };
            }
        }

        var overlayCanvas = new SceneObject("Tutorial");
        var oc = overlayCanvas.AddComponent<Canvas>();
        // Puts the dimming above the main canvas, which keeps its default order.
        oc.SortOrder = 10;
        overlayCanvas.AddComponent<UiRaycaster>();
        var dim = Child("Dim", overlayCanvas.Transform);
        dim.Stretch();
        var overlay = dim.SceneObject.AddComponent<Image>();
        overlay.Color = new Color(0.02f, 0.02f, 0.1f, 0.6f);

        // The second row is highlighted: drawn above the overlay and still touchable.
        var raised = rows[1].SceneObject.AddComponent<Canvas>();
        // A canvas nested in another uses its own order only with this flag set. Its 20 then beats
        // the overlay's 10, while the row keeps its place in the list layout.
        raised.OverrideSorting = true;
        raised.SortOrder = 20;
        rows[1].SceneObject.AddComponent<UiRaycaster>();

        return new ListShowcase { Viewport = view, Rows = rows, Spinner = spin, Overlay = overlay };
    }

    /// <summary>
    /// Returns the new object's rect. Callers set its anchors and reach the object through
    /// SceneObject to add components.
    /// </summary>
    private static UiRect Child(string name, Transform parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        return UiRect.Of(obj);
    }
}
