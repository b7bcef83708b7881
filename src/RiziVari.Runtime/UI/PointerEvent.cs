using System.Numerics;

namespace RiziVari.Runtime.UI;

/// <summary>The pointer as UI handlers see it, in screen pixels with y up.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public float ScrollDelta { get; internal set; }
    /// <summary>The graphic under the pointer when the press began.</summary>
    public Graphic? PressTarget { get; internal set; }
}
