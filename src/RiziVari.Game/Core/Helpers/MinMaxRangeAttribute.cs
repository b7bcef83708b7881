
namespace RiziVari.Game.Core.Helpers;

/// <summary>Authoring hint: shows a <see cref="MinMaxValue"/> as a two-handled range between the limits.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinMaxRangeAttribute(float minLimit, float maxLimit) : Attribute
{
    public float MinLimit { get; } = minLimit;
    public float MaxLimit { get; } = maxLimit;
}
