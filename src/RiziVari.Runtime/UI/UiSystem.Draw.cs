namespace RiziVari.Runtime.UI;

public static partial class UiSystem
{
    private readonly record struct OrderedGraphic(Graphic Graphic, Rect? Clip, bool Touchable);

    private sealed class Layer
    {
        public Canvas Canvas = null!;
        public int SortOrder;
        public int Sequence;
        public readonly List<OrderedGraphic> Items = new();
    }

    /// <summary>Every graphic in drawing order (back to front) as of the last layout.</summary>
    private static readonly List<OrderedGraphic> Order = new();
    /// <summary>The layers of the last layout; the pool keeps them (and their lists) from frame to frame.</summary>
    private static readonly List<Layer> Layers = new();
    private static readonly List<Layer> LayerPool = new();
    private static readonly List<Canvas> Roots = new();
    private static readonly UiDrawBuilder Builder = new(DrawList);

    private static readonly Comparison<Canvas> ByRootOrder = (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.registration.CompareTo(b.registration);

    // Sequences are unique, so the unstable sort still keeps root order among equal sort orders,
    // and a raised canvas follows the canvas it sits in.
    private static readonly Comparison<Layer> ByLayerOrder = (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence);

    /// <summary>Lays out every canvas for the current screen and rebuilds the drawing order.</summary>
    public static void ForceLayout()
    {
        var w = Input.ScreenWidth;
        var h = Input.ScreenHeight;
        Layers.Clear();
        Roots.Clear();
        foreach (var c in Canvases)
            if (c.IsAlive && c.IsActiveAndEnabled && c.IsRootCanvas) Roots.Add(c);
        Roots.Sort(ByRootOrder);
        var sequence = 0;
        foreach (var root in Roots)
        {
            UiLayout.LayoutRoot(root, w, h);
            var layer = NewLayer(root, sequence++);
            Collect(root.SceneObject, layer, null, ref sequence);
        }
        Roots.Clear();
        // Layers left over from a busier frame let go of what they held.
        for (var i = Layers.Count; i < LayerPool.Count; i++) LayerPool[i].Items.Clear();
        Layers.Sort(ByLayerOrder);
        Order.Clear();
        foreach (var l in Layers) Order.AddRange(l.Items);
    }

    private static Layer NewLayer(Canvas canvas, int sequence)
    {
        Layer layer;
        if (Layers.Count < LayerPool.Count) layer = LayerPool[Layers.Count];
        else
        {
            layer = new Layer();
            LayerPool.Add(layer);
        }
        layer.Canvas = canvas;
        layer.SortOrder = canvas.SortOrder;
        layer.Sequence = sequence;
        layer.Items.Clear();
        Layers.Add(layer);
        return layer;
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
            layer = NewLayer(raised, sequence++);
        }
        var touchable = layer.Canvas.GetComponent<UiRaycaster>() is { Enabled: true };
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { Enabled: true } g) layer.Items.Add(new OrderedGraphic(g, clip, touchable));
        if (obj.GetComponent<RectMask>() is { Enabled: true })
        {
            var screen = rect.ScreenRect;
            clip = clip is { } outer ? Rect.Intersect(outer, screen) : screen;
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].SceneObject, layer, clip, ref sequence);
    }
}
