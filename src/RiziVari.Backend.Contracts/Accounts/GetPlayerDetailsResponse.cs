
namespace RiziVari.Backend.Contracts.Accounts;

public sealed record GetPlayerDetailsResponse(string ChilliConnectId, string DisplayName, string Email, string UserName)
{
    /// <summary>Goes into the player's add-friend link: whoever opens the link may add him on both sides.</summary>
    public string? FriendLinkToken { get; init; }
}
