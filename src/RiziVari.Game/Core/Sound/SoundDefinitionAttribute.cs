namespace RiziVari.Game.Core;

/// <summary>Marks a field as holding a sound definition, for authoring tools.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SoundDefinitionAttribute : Attribute
{
}
