
/*
 * Names the stages of a login; an unset field reads LoggedIn.
 */
namespace RiziVari.Game.Online.Session;

public enum ChilliConnectLoginStatus
{
    LoggedIn = 0,
    LoggingIn = 1,
    CreatingPlayer = 2,
    RetreivingProfile = 3,
    RetreivingData = 4,
    LoggedOut = 5,
}
