using RiziVari.Backend.Leaderboards;

namespace RiziVari.Game.Online;

/// <summary>Applies what arrives with other players' records to the player directory.</summary>
public static class RiziVariPlayerManagerHelper
{
    /// <summary>A leaderboard row carries its poster's public profile; a newer one updates the cached player.</summary>
    public static void UpdatePlayerProfileFromScore(LeaderboardScore score)
    {
        if (string.IsNullOrEmpty(score.ChilliConnectId) || score.ChilliConnectId == LocalPlayer.GetPlayerId()) return;
        var player = RiziVariPlayerManager.GetRiziVariPlayer(score.ChilliConnectId);
        var date = new SerializableDateTime(DateTime.SpecifyKind(score.Date, DateTimeKind.Utc));
        player.LastSeen = date;
        if (!(player.Profile.lastUpdateTime < date)) return;
        var profile = player.PublicProfile;
        profile.displayName = score.DisplayName;
        var data = score.Data?.Trim() ?? "";
        if (int.TryParse(data, out var avatarIndex))
            profile.avatarId = RiziVariPlayerManager.GetAvatar(avatarIndex)?.avatarId ?? profile.avatarId;
        else if (data.Length > 0)
        {
            var posted = ChilliLeaderboardData.FromJson(data);
            if (posted.publicProfile.IsDefaultProfile) profile.avatarId = posted.avatarId;
            else profile = posted.publicProfile;
        }
        player.UpdatePublicProfile(profile, date);
    }
}
