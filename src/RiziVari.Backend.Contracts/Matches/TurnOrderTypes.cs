
/*
 * Names turn orders as constants, which the compiler copies into the code using them.
 */
namespace RiziVari.Backend.Contracts.Matches;

public static class TurnOrderTypes
{
    public const string Ordered = "ORDERED";
    public const string Explicit = "EXPLICIT";
    public const string Random = "RANDOM";
}
