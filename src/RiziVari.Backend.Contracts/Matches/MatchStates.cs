
/*
 * Names the states of a match and tells which of them count as active.
 */
namespace RiziVari.Backend.Contracts.Matches;

public static class MatchStates
{
    public const string Waiting = "WAITING";
    public const string Ready = "READY";
    public const string InProgress = "IN_PROGRESS";
    public const string Timeout = "TIMEOUT";
    public const string Completed = "COMPLETED";

    /// <summary>
    /// Compares exact text: "READY" gives true, while "ready", "TIMEOUT", "COMPLETED" and unknown
    /// text give false.
    /// </summary>
    public static bool IsActive(string state) => state is Waiting or Ready or InProgress;
}
