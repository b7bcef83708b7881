namespace RiziVari.Game.Golf.Decorations;

/// <summary>A marker for level tools; no behaviour.</summary>
public sealed class CityExtrude : Behaviour
{
}
