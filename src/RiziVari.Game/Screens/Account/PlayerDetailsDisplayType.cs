
/*
 * Values below Length form the tap cycle; PlayerIdRaw lies outside it.
 */
namespace RiziVari.Game.Screens.Account;

public enum PlayerDetailsDisplayType
{
    DisplayName = 0,
    PlayerId = 1,
    Email = 2,
    LoginStatus = 3,
    Length = 4,
    PlayerIdRaw = 5,
}
