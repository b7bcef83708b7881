namespace RiziVari.Game.Games;

/// <summary>Marks the root object of a hole scene.</summary>
public sealed class Course : Behaviour
{
}
