namespace RiziVari.Runtime.UI;

public enum UiDrawKind
{
    /// <summary>A filled rectangle, rounded when it has a radius, flat or with a two-colour gradient.</summary>
    Rect,
    /// <summary>A named sprite, 9-sliced when it has borders.</summary>
    Sprite,
    /// <summary>One line of text; the box's top-left is where the line starts.</summary>
    Text,
    /// <summary>A soft shadow: a rounded rectangle blurred over <see cref="UiDrawCommand.Softness"/> pixels.</summary>
    Shadow,
}
