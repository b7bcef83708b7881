namespace RiziVari.Game.Online.Session;

/// <summary>Stored by name in the preference store; 1 and 2 are the automatic methods.</summary>
public enum ChilliConnectLoginMethod
{
    None = 0,
    ChilliConnectCredentials = 1,
    MobileDeviceId = 2,
    EmailAndPassword = 3,
    Facebook = 4,
    AppleSignIn = 5,
    GoogleSignIn = 6,
}
