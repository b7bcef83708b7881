namespace RiziVari.Runtime.UI;

public static partial class UiSystem
{
    private readonly record struct OrderedGraphic(Graphic Graphic, Rect? Clip, bool Touchable);

    private sealed class Layer
    {
        public required Canvas Canvas;
        public required int SortOrder;
        public required int Sequence;
        public required Rect? Clip;
        public readonly List<OrderedGraphic> Items = new();
    }

    /// <summary>Every graphic in drawing order (back to front) as of the last layout.</summary>
    private static readonly List<OrderedGraphic> Order = new();
    private static readonly List<Layer> Layers = new();
    private static readonly UiDrawBuilder Builder = new(DrawList);

    /// <summary>Lays out every canvas for the current screen and rebuilds the drawing order.</summary>
    public static void ForceLayout()
    {
        var w = Input.ScreenWidth;
        var h = Input.ScreenHeight;
        Layers.Clear();
        var roots = Canvases.Where(c => c.IsAlive && c.IsActiveAndEnabled && c.IsRootCanvas)
            .OrderBy(c => c.SortOrder).ThenBy(c => c.registration).ToList();
        var sequence = 0;
        foreach (var root in roots)
        {
            UiLayout.LayoutRoot(root, w, h);
            var layer = new Layer { Canvas = root, SortOrder = root.SortOrder, Sequence = sequence++, Clip = null };
            Layers.Add(layer);
            Collect(root.SceneObject, layer, null, ref sequence);
        }
        // Stable: equal sort orders keep root order, and a raised canvas follows the canvas it sits in.
        var sorted = Layers.OrderBy(l => l.SortOrder).ThenBy(l => l.Sequence).ToList();
        Order.Clear();
        foreach (var l in sorted) Order.AddRange(l.Items);
    }

    /// <summary>Lays out and produces the draw list (the loop does this at the end of every frame).</summary>
    public static UiDrawList BuildDrawList()
    {
        ForceLayout();
        Builder.Begin(Input.ScreenWidth, Input.ScreenHeight);
        foreach (var item in Order)
        {
            Builder.SetClip(item.Clip);
            item.Graphic.Populate(Builder);
        }
        return DrawList;
    }

    private static void Collect(SceneObject obj, Layer layer, Rect? clip, ref int sequence)
    {
        if (!obj.ActiveInHierarchy) return;
        var rect = obj.GetComponent<UiRect>();
        if (rect is null) return;
        if (obj != layer.Canvas.SceneObject && obj.GetComponent<Canvas>() is { Enabled: true, OverrideSorting: true } raised)
        {
            var nested = new Layer { Canvas = raised, SortOrder = raised.SortOrder, Sequence = sequence++, Clip = clip };
            Layers.Add(nested);
            layer = nested;
        }
        var touchable = layer.Canvas.GetComponent<UiRaycaster>() is { Enabled: true };
        foreach (var c in obj.Components)
            if (c is Graphic { Enabled: true } g) layer.Items.Add(new OrderedGraphic(g, clip, touchable));
        if (obj.GetComponent<RectMask>() is { Enabled: true })
        {
            var screen = rect.ScreenRect;
            clip = clip is { } outer ? Rect.Intersect(outer, screen) : screen;
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].SceneObject, layer, clip, ref sequence);
    }
}
