namespace RiziVari.Backend.Contracts.Core;

/// <summary>Upper bounds on request contents, so one caller cannot bloat the shared database.</summary>
public static class Limits
{
    public const int PlayerDataValueChars = 64 * 1024;
    public const int MatchStateDataChars = 256 * 1024;
    public const int ScoreDataChars = 8 * 1024;
    public const int KeyChars = 64;
    public const int IdChars = 128;
    public const int DisplayNameChars = 50;
    public const int EmailChars = 254;
    public const int PasswordMinChars = 6;
    public const int PasswordMaxChars = 50;
    public const int PushTokenChars = 4096;
    public const int PublicProfileIds = 10;
    public const int LeaderboardIds = 100;
    public const int PlayerDataKeys = 20;
    public const int MatchProperties = 16;
    public const int MatchPropertyChars = 256;
    public const int MatchQueries = 4;
    public const int QueryChars = 512;
    public const int ScriptParameters = 8;
    public const int SocialFriends = 5000;
    public const int MaxPageSize = 50;
    public const int ReceiptChars = 1024;
}
