
namespace RiziVari.Game.Online.Players;

/// <summary>The signed-in account's fields as the local player facade keeps them.</summary>
public sealed class PlayerAccountData
{
    public string chilliConnectId = "";
    public string email = "";
    public string username = "";

    public string GetPlayerId() => chilliConnectId;

    public string GetEmail() => string.IsNullOrEmpty(email) ? "" : email;
}
