
/*
 * Names turn types as upper-case constants, usable in constant patterns.
 */
namespace RiziVari.Backend.Contracts.Matches;

public static class TurnTypes
{
    public const string Any = "ANY";
    public const string Parallel = "PARALLEL";
    public const string Sequential = "SEQUENTIAL";
}
