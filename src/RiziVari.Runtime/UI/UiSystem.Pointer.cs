using System.Numerics;

namespace RiziVari.Runtime.UI;

public static partial class UiSystem
{
    /// <summary>A press that moves this many pixels becomes a drag (when something under it can be dragged).</summary>
    public static float DragThreshold { get; set; } = 10;

    private static Selectable? selected;
    private static readonly PointerEvent Pointer = new();
    private static bool pressActive;
    private static bool draggingNow;
    private static bool eligibleForClick;
    private static Component? pressHandler;
    private static IPointerClickHandler? clickHandler;
    private static IDragHandler? dragHandler;
    private static Vector2 lastPosition;

    /// <summary>True when the pointer is over a UI element that receives touches.</summary>
    public static bool IsPointerOverUi => Raycast(Input.MousePosition) is not null;

    /// <summary>Selects a control (or nothing); an input field gains or loses focus with it.</summary>
    public static void SetSelected(Selectable? s)
    {
        if (s == selected) return;
        var old = selected;
        selected = s;
        if (old.Exists()) old!.SelectionChanged(false);
        if (s.Exists()) s!.SelectionChanged(true);
    }

    /// <summary>The topmost touch-receiving graphic at a screen point (pixels, y up), or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        for (var i = Order.Count - 1; i >= 0; i--)
        {
            var e = Order[i];
            if (!e.Touchable) continue;
            var g = e.Graphic;
            if (!g.RaycastTarget || !g.IsAlive || !g.IsActiveAndEnabled) continue;
            if (e.Clip is { } clip && !clip.Contains(screenPoint)) continue;
            if (g.HitTest(screenPoint)) return g;
        }
        return null;
    }

    /// <summary>What a tap at the screen point (pixels, y up) would click, or null.</summary>
    public static IPointerClickHandler? ClickTargetAt(Vector2 screenPoint) =>
        Raycast(screenPoint) is { } hit ? Find<IPointerClickHandler>(hit.SceneObject) : null;

    private static void ResetPointer()
    {
        pressActive = false;
        draggingNow = false;
        eligibleForClick = false;
        pressHandler = null;
        clickHandler = null;
        dragHandler = null;
    }

    private static void ProcessPointer()
    {
        var pos = Input.MousePosition;
        Pointer.Delta = pos - lastPosition;
        Pointer.Position = pos;
        lastPosition = pos;
        if (Input.GetMouseButtonDown(0)) Press(pos);
        if (pressActive && Input.GetMouseButton(0)) Move(pos);
        if (pressActive && !Input.GetMouseButton(0)) Release(pos);
        var wheel = Input.MouseWheel;
        if (wheel != 0 && Raycast(pos) is { } over && Find<IScrollHandler>(over.SceneObject) is { } sh)
        {
            Pointer.ScrollDelta = wheel;
            sh.OnScroll(Pointer);
            Pointer.ScrollDelta = 0;
        }
        TintBuffer.Clear();
        TintBuffer.AddRange(Selectables);
        foreach (var s in TintBuffer)
        {
            s.ApplyStateTint();
            if (s is InputField f) f.Refresh();
        }
        TintBuffer.Clear();
    }

    private static void Press(Vector2 pos)
    {
        ResetPointer();
        var hit = Raycast(pos);
        Pointer.PressPosition = pos;
        Pointer.PressTarget = hit;
        if (hit is null)
        {
            SetSelected(null);
            return;
        }
        pressActive = true;
        eligibleForClick = true;
        var obj = hit.SceneObject;
        // Only a control that can be used takes the selection; pressing anything else clears it.
        SetSelected(Find<Selectable>(obj) is { IsInteractable: true } s ? s : null);
        clickHandler = Find<IPointerClickHandler>(obj);
        dragHandler = Find<IDragHandler>(obj);
        var down = Find<IPointerDownHandler>(obj);
        pressHandler = down as Component;
        down?.OnPointerDown(Pointer);
        // The scroll view under a button still stops coasting when touched.
        if (dragHandler is IPointerDownHandler d && !ReferenceEquals(d, down)) d.OnPointerDown(Pointer);
    }

    private static void Move(Vector2 pos)
    {
        if (!draggingNow && dragHandler is not null && AliveHandler(dragHandler)
            && Vector2.Distance(pos, Pointer.PressPosition) >= DragThreshold)
        {
            draggingNow = true;
            eligibleForClick = false;
            dragHandler.OnBeginDrag(Pointer);
            // The press belongs to the drag now: the pressed control lets go and will not click.
            if (pressHandler is IPointerUpHandler up && !ReferenceEquals(pressHandler, dragHandler) && pressHandler.IsAlive)
                up.OnPointerUp(Pointer);
            pressHandler = null;
        }
        if (draggingNow && dragHandler is not null && AliveHandler(dragHandler)) dragHandler.OnDrag(Pointer);
    }

    private static void Release(Vector2 pos)
    {
        if (pressHandler is IPointerUpHandler up && pressHandler.IsAlive) up.OnPointerUp(Pointer);
        if (eligibleForClick && clickHandler is not null && AliveHandler(clickHandler))
        {
            var hit = Raycast(pos);
            if (hit is not null && ReferenceEquals(Find<IPointerClickHandler>(hit.SceneObject), clickHandler))
                clickHandler.OnPointerClick(Pointer);
        }
        if (draggingNow && dragHandler is not null && AliveHandler(dragHandler)) dragHandler.OnEndDrag(Pointer);
        ResetPointer();
    }

    private static bool AliveHandler(object h) => h is not Component c || c.IsAlive;

    /// <summary>The nearest enabled component of type T on the object or its parents.</summary>
    private static T? Find<T>(SceneObject obj) where T : class
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is not T found) continue;
                if (c is Behaviour b && !b.IsActiveAndEnabled) continue;
                return found;
            }
        }
        return null;
    }
}
