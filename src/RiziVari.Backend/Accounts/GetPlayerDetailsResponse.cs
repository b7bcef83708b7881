namespace RiziVari.Backend;

public sealed record GetPlayerDetailsResponse(string ChilliConnectId, string DisplayName, string Email, string UserName);
