
/*
 * Names how a board's period resets; the explicit numbers keep each value stable if members are
 * reordered.
 */
namespace RiziVari.Backend.Contracts.Leaderboards;

public enum LeaderboardResetType
{
    None = 0,
    Daily = 1,
    Weekly = 2,
    Monthly = 3,
    AdHoc = 4,
}
