using RiziVari.Game.Core;

namespace RiziVari.Game.Economy;

/// <summary>Support mail; for now it empties the support log when the app quits.</summary>
public sealed class CustomerSupportManager : SingletonComponent<CustomerSupportManager>
{
    public const string supportDetailsFile = "supportDetails.txt";

    protected override void OnApplicationQuit() => LogFile.ClearLog();
}
