namespace RiziVari.Game.Core.Widgets;

/// <summary>An invisible touch area: draws nothing and still takes touches.</summary>
public class NonDrawingRaycastTarget : NonDrawingGraphic;
