
namespace RiziVari.Game.Core.Sound;

/// <summary>Marks a field as holding a sound definition, for authoring tools.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SoundDefinitionAttribute : Attribute
{
}
