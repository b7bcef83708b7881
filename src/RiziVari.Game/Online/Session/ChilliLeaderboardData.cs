using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Online.Session;

/// <summary>The data value of every posted score: the poster's public profile, so boards need no profile fetch.</summary>
[Serializable]
public struct ChilliLeaderboardData
{
    /// <summary>Obsolete copy of the profile's avatar id, still written and read.</summary>
    public string avatarId;
    public RiziVariPlayerPublicProfile publicProfile;

    public ChilliLeaderboardData(RiziVariPlayerPublicProfile publicProfile)
    {
        avatarId = publicProfile.avatarId ?? "";
        this.publicProfile = publicProfile;
    }

    public readonly string ToJson() => JsonFieldSerializer.Serialize(this);

    /// <summary>The record of a score's data; unreadable data gives the empty record and a console line.</summary>
    public static ChilliLeaderboardData FromJson(string? json)
    {
        try
        {
            var data = JsonFieldSerializer.Deserialize<ChilliLeaderboardData>(json ?? "");
            data.avatarId ??= "";
            data.publicProfile.displayName ??= "";
            data.publicProfile.avatarId ??= "";
            return data;
        }
        catch (Exception e) when (e is JsonFormatException or ArgumentException or InvalidCastException or InvalidOperationException or OverflowException)
        {
            Runtime.Logging.Log.Warning("Could not load ChilliLeaderboardData from json!");
            return new ChilliLeaderboardData { avatarId = "", publicProfile = RiziVariPlayerPublicProfile.Default };
        }
    }
}
