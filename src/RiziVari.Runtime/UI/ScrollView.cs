using System.Numerics;

namespace RiziVari.Runtime.UI;

/// <summary>
/// Scrolls its content inside a clipped viewport: drag, wheel, inertia, and elastic overscroll
/// that springs back. The content position is the content's anchored position (its Transform's
/// local position when viewport and content have their pivots at the top): 0 at the top, positive
/// when scrolled down, negative when pulled down past the top. It may be read and written in any
/// frame callback; the view continues from what was written. A drag never clicks what it began on.
/// </summary>
public sealed class ScrollView : Behaviour, IDragHandler, IScrollHandler, IPointerDownHandler
{
    [SerializeField] private UiRect? content;
    [SerializeField] private UiRect? viewport;
    [SerializeField] private bool horizontal;
    [SerializeField] private bool vertical = true;
    [SerializeField] private ScrollMovement movementType = ScrollMovement.Elastic;
    [SerializeField] private float elasticity = 0.1f;
    [SerializeField] private bool inertia = true;
    [SerializeField] private float decelerationRate = 0.135f;
    [SerializeField] private float scrollSensitivity = 60;

    private Vector2 velocity;
    private bool dragging;
    private bool scrolling;
    private Vector2 pointerStartLocal;
    private Vector2 contentStart;
    private Vector2 previousPosition;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public UiRect? Content { get => content; set => content = value; }

    /// <summary>The clipping rectangle; the scroll view's own rectangle when none is set.</summary>
    public UiRect Viewport
    {
        get => viewport ?? UiRect.Of(SceneObject);
        set
        {
            viewport = value;
            if (value is not null && value.GetComponent<RectMask>() is null) value.SceneObject.AddComponent<RectMask>();
        }
    }

    public bool Horizontal { get => horizontal; set => horizontal = value; }

    public bool Vertical { get => vertical; set => vertical = value; }

    public ScrollMovement MovementType { get => movementType; set => movementType = value; }

    /// <summary>Seconds the spring takes to bring overscrolled content back (roughly).</summary>
    public float Elasticity { get => elasticity; set => elasticity = value; }

    public bool Inertia { get => inertia; set => inertia = value; }

    /// <summary>Share of the velocity left after one second of coasting.</summary>
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = Math.Clamp(value, 0, 1); }

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    public Vector2 ContentPosition
    {
        get => content?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (content is null) return;
            content.AnchoredPosition = value;
            previousPosition = value;
        }
    }

    /// <summary>Vertical position 1 at the top, 0 at the bottom of the scrollable range.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var range = ScrollRange(1);
            return range <= 0 ? 1 : 1 - ContentPosition.Y / range;
        }
        set
        {
            var p = ContentPosition;
            p.Y = (1 - Math.Clamp(value, 0, 1)) * Math.Max(0, ScrollRange(1));
            ContentPosition = p;
        }
    }

    protected override void Awake()
    {
        UiRect.Of(SceneObject);
        var vp = Viewport.SceneObject;
        if (vp.GetComponent<RectMask>() is null) vp.AddComponent<RectMask>();
    }

    protected override void OnEnable() => UiSystem.Track(this);

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
        UiSystem.Untrack(this);
    }

    public void OnPointerDown(PointerEvent e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEvent e)
    {
        if (content is null) return;
        dragging = true;
        velocity = Vector2.Zero;
        pointerStartLocal = ToViewportLocal(e.Position);
        contentStart = content.AnchoredPosition;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!dragging || content is null) return;
        var delta = ToViewportLocal(e.Position) - pointerStartLocal;
        var position = contentStart + delta;
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (movementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, Viewport.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, Viewport.Height);
        }
        SetPosition(position);
    }

    public void OnEndDrag(PointerEvent e) => dragging = false;

    public void OnScroll(PointerEvent e)
    {
        if (content is null || e.ScrollDelta == 0) return;
        var position = content.AnchoredPosition;
        // Wheel up shows what is above: the content moves down.
        if (vertical) position.Y -= e.ScrollDelta * scrollSensitivity;
        else if (horizontal) position.X += e.ScrollDelta * scrollSensitivity;
        if (movementType == ScrollMovement.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
        scrolling = true;
        SetPosition(position);
    }

    /// <summary>Coasting and springing back, once per frame with the real frame time.</summary>
    internal void Step(float dt)
    {
        if (content is null || !content.IsAlive) return;
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        var position = content.AnchoredPosition;
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            for (var axis = 0; axis < 2; axis++)
            {
                if (!AxisEnabled(axis))
                {
                    velocity[axis] = 0;
                    continue;
                }
                if (movementType == ScrollMovement.Elastic && offset[axis] != 0)
                {
                    var speed = velocity[axis];
                    var smooth = scrolling ? elasticity * 3 : elasticity;
                    var target = position[axis] + offset[axis];
                    position[axis] = SmoothDamp(position[axis], target, ref speed, smooth, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    // The spring only nears its end: the last invisible hundredth is a jump, so the content comes to rest.
                    if (MathF.Abs(target - position[axis]) < 0.01f)
                    {
                        position[axis] = target;
                        speed = 0;
                    }
                    velocity[axis] = speed;
                }
                else if (inertia)
                {
                    velocity[axis] *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(velocity[axis]) < 1) velocity[axis] = 0;
                    position[axis] += velocity[axis] * dt;
                }
                else
                {
                    velocity[axis] = 0;
                }
            }
            if (movementType == ScrollMovement.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
            SetPosition(position);
        }
        if (dragging && inertia)
        {
            var newVelocity = (content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1, dt * 10));
        }
        if (!dragging && offset == Vector2.Zero && velocity == Vector2.Zero) scrolling = false;
        previousPosition = content.AnchoredPosition;
    }

    private bool AxisEnabled(int axis) => axis == 0 ? horizontal : vertical;

    private void SetPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.AnchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position == current) return;
        content.AnchoredPosition = position;
        OnValueChanged.Invoke(position);
    }

    /// <summary>How far the content must move (with the given extra delta) to cover the viewport again.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (content is null || movementType == ScrollMovement.Unrestricted) return Vector2.Zero;
        var view = Viewport.Rect;
        var (min, max) = ContentBounds();
        min += delta;
        max += delta;
        var offset = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (!AxisEnabled(axis)) continue;
            var viewMin = axis == 0 ? view.XMin : view.YMin;
            var viewMax = axis == 0 ? view.XMax : view.YMax;
            if (axis == 1)
            {
                // Top first: a list shorter than the view stays at the top.
                if (max.Y < viewMax - 0.001f) offset.Y = viewMax - max.Y;
                else if (min.Y > viewMin + 0.001f) offset.Y = viewMin - min.Y;
            }
            else
            {
                if (min.X > viewMin + 0.001f) offset.X = viewMin - min.X;
                else if (max.X < viewMax - 0.001f) offset.X = viewMax - max.X;
            }
        }
        return offset;
    }

    /// <summary>Content rectangle in viewport space, grown to the view's size when smaller (about the content's pivot).</summary>
    private (Vector2 min, Vector2 max) ContentBounds()
    {
        var c = content!;
        var vp = Viewport;
        var toView = c.Transform.LocalToWorld * vp.Transform.WorldToLocal;
        var r = c.Rect;
        var a = Vector2.Transform(r.Min, toView.ToMatrix3x2());
        var b = Vector2.Transform(r.Max, toView.ToMatrix3x2());
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var view = vp.Rect;
        var size = max - min;
        for (var axis = 0; axis < 2; axis++)
        {
            var excess = view.Size[axis] - size[axis];
            if (excess <= 0) continue;
            min[axis] -= excess * c.Pivot[axis];
            max[axis] += excess * (1 - c.Pivot[axis]);
        }
        return (min, max);
    }

    private float ScrollRange(int axis)
    {
        if (content is null) return 0;
        return content.Rect[axis] - Viewport.Rect[axis];
    }

    private Vector2 ToViewportLocal(Vector2 screen)
    {
        var inv = Viewport.Transform.WorldToLocal;
        return Vector2.Transform(screen, inv.ToMatrix3x2());
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / Math.Max(viewSize, 1e-3f) + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring (the usual game-maths smooth damp).</summary>
    private static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (currentVelocity + omega * change) * dt;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Never overshoot the target.
        if (target - current > 0 == output > target)
        {
            output = target;
            currentVelocity = (output - target) / dt;
        }
        return output;
    }
}
