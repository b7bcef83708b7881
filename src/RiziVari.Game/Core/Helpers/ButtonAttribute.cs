
namespace RiziVari.Game.Core.Helpers;

/// <summary>Authoring hint: shows a boolean field as a button with this label.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ButtonAttribute(string text) : Attribute
{
    public readonly string text = text;
}
