
namespace RiziVari.Game.Core.Helpers;

/// <summary>Authoring hint: a slider between the limits with optional end labels.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AdvancedRangeAttribute(float minLimit, float maxLimit, string minLabel = "", string maxLabel = "") : Attribute
{
    public readonly float minLimit = minLimit;
    public readonly float maxLimit = maxLimit;
    public readonly string minLabel = minLabel;
    public readonly string maxLabel = maxLabel;
}
