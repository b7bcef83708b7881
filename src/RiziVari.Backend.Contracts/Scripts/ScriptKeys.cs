
namespace RiziVari.Backend.Contracts.Scripts;

public static class ScriptKeys
{
    public const string NudgePlayer = "NUDGEPLAYER";
    public const string SendFriendRequest = "SENDREQUESTFRIEND";
    public const string AddFriendTwoWays = "ADDFRIENDTWOWAYS";
    public const string AbandonMatch = "ABANDONMATCH";

    public const string ToChilliConnectId = "ToChilliConnectId";
    public const string MyChilliConnectId = "MyChilliConnectId";
    public const string FriendChilliConnectId = "FriendChilliConnectId";

    /// <summary>With "ADDFRIENDTWOWAYS": the token of the friend's add-friend link, when the add comes from one.</summary>
    public const string FriendLinkToken = "FriendLinkToken";
    public const string MatchId = "MatchID";
}
