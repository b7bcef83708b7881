namespace RiziVari.Runtime.UI;

public static partial class UiSystem
{
    internal readonly record struct OrderedGraphic(Graphic Graphic, Rect? Clip, bool Touchable);

    /// <summary>A run of the drawing order: a root canvas, or a canvas raised out of it with its own sort order.</summary>
    internal sealed class Layer
    {
        public Canvas Canvas = null!;
        public int SortOrder;
        public int Root;
        public int Sequence;
        public readonly List<OrderedGraphic> Items = new();
    }

    /// <summary>Every graphic in drawing order (back to front) as of the last layout.</summary>
    private static readonly List<OrderedGraphic> Order = new();
    private static readonly List<Layer> Layers = new();
    private static readonly List<Canvas> Roots = new();
    private static readonly List<Canvas> LastRoots = new();
    private static readonly UiDrawBuilder Builder = new(DrawList);

    // What the last layout was made for; a change of any of them lays out every canvas.
    private static int laidOutWidth = -1, laidOutHeight = -1, laidOutGeneration = -1;
    private static ITextMeasurer? laidOutMeasurer;
    private static bool allDirty = true;
    // Layout writes rectangles and transforms itself; those writes are its result, not changes.
    private static bool laying;

    private static readonly Comparison<Canvas> ByRootOrder = (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.registration.CompareTo(b.registration);

    // Root and sequence are unique together, so the unstable sort still keeps root order among equal
    // sort orders, and a raised canvas follows the canvas it sits in.
    private static readonly Comparison<Layer> ByLayerOrder = (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder)
        : a.Root != b.Root ? a.Root.CompareTo(b.Root)
        : a.Sequence.CompareTo(b.Sequence);

    /// <summary>Something in an element that can move or resize what is laid out changed: its root canvas is laid out at the frame's end.</summary>
    internal static void Changed(SceneObject obj)
    {
        if (laying) return;
        Canvas? root = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.canvas is { Enabled: true } c) root = c;
        if (root is not null) root.layoutDirty = true;
    }

    /// <summary>A change that reaches every canvas (canvases added or removed, sort orders, scaling).</summary>
    internal static void ChangedEverywhere()
    {
        if (!laying) allDirty = true;
    }

    /// <summary>Counts root canvases laid out, so a caller can tell that an idle screen lays nothing out.</summary>
    public static long CanvasLayouts { get; private set; }

    /// <summary>Lays out every canvas for the current screen and rebuilds the drawing order.</summary>
    public static void ForceLayout()
    {
        allDirty = true;
        Layout();
    }

    /// <summary>Lays out the canvases something changed in since their last layout, and rebuilds the order when any was.</summary>
    private static void Layout()
    {
        var w = Input.ScreenWidth;
        var h = Input.ScreenHeight;
        if (w != laidOutWidth || h != laidOutHeight || TextMetrics.Measurer != laidOutMeasurer || TextMetrics.Generation != laidOutGeneration)
        {
            allDirty = true;
            laidOutWidth = w;
            laidOutHeight = h;
            laidOutMeasurer = TextMetrics.Measurer;
            laidOutGeneration = TextMetrics.Generation;
        }
        Roots.Clear();
        foreach (var c in Canvases)
            if (c.IsAlive && c.IsActiveAndEnabled && c.IsRootCanvas) Roots.Add(c);
        Roots.Sort(ByRootOrder);
        var reorder = allDirty || !SameRoots();
        laying = true;
        try
        {
            foreach (var root in Roots)
            {
                if (!allDirty && !root.layoutDirty && LastRoots.Contains(root)) continue;
                UiLayout.LayoutRoot(root, w, h);
                CanvasLayouts++;
                root.layerCount = 0;
                var sequence = 0;
                var layer = NewLayer(root, root, sequence++);
                Collect(root, root.SceneObject, layer, null, ref sequence);
                // Layers left over from a busier layout let go of what they held.
                for (var i = root.layerCount; i < root.layers.Count; i++) root.layers[i].Items.Clear();
                root.layoutDirty = false;
                reorder = true;
            }
            allDirty = false;
        }
        finally
        {
            laying = false;
        }
        if (!reorder) return;
        LastRoots.Clear();
        LastRoots.AddRange(Roots);
        Layers.Clear();
        for (var r = 0; r < Roots.Count; r++)
        {
            var root = Roots[r];
            for (var i = 0; i < root.layerCount; i++)
            {
                root.layers[i].Root = r;
                Layers.Add(root.layers[i]);
            }
        }
        Roots.Clear();
        Layers.Sort(ByLayerOrder);
        Order.Clear();
        foreach (var l in Layers) Order.AddRange(l.Items);
        Layers.Clear();
    }

    private static bool SameRoots()
    {
        if (Roots.Count != LastRoots.Count) return false;
        for (var i = 0; i < Roots.Count; i++)
            if (Roots[i] != LastRoots[i]) return false;
        return true;
    }

    /// <summary>The root's next layer, from the ones it kept (and their lists) from its last layout.</summary>
    private static Layer NewLayer(Canvas root, Canvas canvas, int sequence)
    {
        Layer layer;
        if (root.layerCount < root.layers.Count) layer = root.layers[root.layerCount];
        else
        {
            layer = new Layer();
            root.layers.Add(layer);
        }
        root.layerCount++;
        layer.Canvas = canvas;
        layer.SortOrder = canvas.SortOrder;
        layer.Sequence = sequence;
        layer.Items.Clear();
        return layer;
    }

    /// <summary>Lays out what changed and produces the draw list (the loop does this at the end of every frame).</summary>
    public static UiDrawList BuildDrawList()
    {
        Layout();
        Builder.Begin(Input.ScreenWidth, Input.ScreenHeight);
        foreach (var item in Order)
        {
            if (!item.Graphic.IsAlive) continue;
            Builder.SetClip(item.Clip);
            item.Graphic.Populate(Builder);
        }
        return DrawList;
    }

    private static void Collect(Canvas root, SceneObject obj, Layer layer, Rect? clip, ref int sequence)
    {
        if (!obj.ActiveInHierarchy) return;
        var rect = obj.uiRect;
        if (rect is null) return;
        if (obj != layer.Canvas.SceneObject && obj.canvas is { Enabled: true, OverrideSorting: true } raised)
        {
            layer = NewLayer(root, raised, sequence++);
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
        for (var i = 0; i < children.Count; i++) Collect(root, children[i].SceneObject, layer, clip, ref sequence);
    }
}
