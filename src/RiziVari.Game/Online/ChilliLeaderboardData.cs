/*
 * Carries a player's public profile through a leaderboard score as JSON, with a fallback to the
 * default profile when reading fails in one of the expected ways.
 */
using RiziVari.Runtime.Serialization;

namespace RiziVari.Game.Online;

/// <summary>The data value of every posted leaderboard score: the poster's public profile.</summary>
[Serializable]
public struct ChilliLeaderboardData
{
    /// <summary>Duplicate of the profile's avatar id, still written and read.</summary>
    public string avatarId;
    public RiziVariPlayerPublicProfile publicProfile;

    public ChilliLeaderboardData(RiziVariPlayerPublicProfile publicProfile)
    {
        // Copied once here, so changing publicProfile afterwards leaves this duplicate as it was.
        avatarId = publicProfile.avatarId ?? "";
        this.publicProfile = publicProfile;
    }

    public readonly string ToJson() => JsonFieldSerializer.Serialize(this);

    public static ChilliLeaderboardData FromJson(string json)
    {
        try
        {
            var data = JsonFieldSerializer.Deserialize<ChilliLeaderboardData>(json);
            // JSON may leave the id null; an empty string keeps to what the constructor
            // guarantees.
            data.avatarId ??= "";
            return data;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException or InvalidCastException or ArgumentException)
        {
            Log.Info("Could not load ChilliLeaderboardData from json!");
            // The listed failures yield a usable default entry instead of reaching the caller.
            return new ChilliLeaderboardData { avatarId = "", publicProfile = RiziVariPlayerPublicProfile.Default };
        }
    }
}
