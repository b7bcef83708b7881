using System.Globalization;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Platform;
using LeaderboardScore = RiziVari.Backend.Contracts.Leaderboards.LeaderboardScore;
using MatchPlayer = RiziVari.Backend.Contracts.Matches.MatchPlayer;
using MinimalMatch = RiziVari.Backend.Contracts.Matches.MinimalMatch;

namespace RiziVari.Game.Online.Players;

/// <summary>What other backend answers say about players: names in match lists, profiles in scores.</summary>
public static class RiziVariPlayerManagerHelper
{
    /// <summary>A name from a match list shows at once and makes the profile stale, so the next refresh fetches it whole.</summary>
    public static void UpdatePlayerDisplayName(MatchPlayer entry, bool ignoreLocalPlayer)
    {
        if (ignoreLocalPlayer && entry.ChilliConnectId == LocalPlayer.GetPlayerId()) return;
        var player = RiziVariPlayerManager.GetRiziVariPlayer(entry.ChilliConnectId);
        if (player.DisplayName == entry.DisplayName) return;
        player.SetDisplayNameFromMatch(entry.DisplayName);
        player.SetProfileOutOfDate();
    }

    public static void UpdatePlayerDisplayNames(IEnumerable<MatchPlayer> players, bool ignoreLocalPlayer)
    {
        foreach (var player in players) UpdatePlayerDisplayName(player, ignoreLocalPlayer);
    }

    public static void UpdatePlayerDisplayNames(IEnumerable<MinimalMatch> minimalMatches, bool ignoreLocalPlayer)
    {
        foreach (var match in minimalMatches) UpdatePlayerDisplayNames(match.Players, ignoreLocalPlayer);
    }

    /// <summary>
    /// A score newer than the cached profile brings the poster's name and avatar (or his whole published
    /// profile); an older one can only move his last-seen time.
    /// </summary>
    public static void UpdatePlayerProfileFromScore(LeaderboardScore score)
    {
        if (score.ChilliConnectId == LocalPlayer.GetPlayerId()) return;
        var player = RiziVariPlayerManager.GetRiziVariPlayer(score.ChilliConnectId);
        var date = new SerializableDateTime(DateTime.SpecifyKind(score.Date, DateTimeKind.Utc));
        if (player.LastSeen < date) player.LastSeen = date;
        if (!(player.Profile.lastUpdateTime < date)) return;
        var updated = player.PublicProfile;
        updated.displayName = score.DisplayName ?? "";
        if (int.TryParse(score.Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out var avatarIndex))
        {
            updated.avatarId = RiziVariPlayerManager.GetAvatar(avatarIndex)?.avatarId ?? updated.avatarId;
        }
        else if (!string.IsNullOrEmpty(score.Data))
        {
            var data = ChilliLeaderboardData.FromJson(score.Data);
            if (data.publicProfile.IsDefaultProfile) updated.avatarId = data.publicProfile.avatarId ?? "";
            else updated = data.publicProfile.Copy();
        }
        player.UpdatePublicProfile(updated, date);
    }

    /// <summary>A bad word or a domain name; checked when a player chooses his name.</summary>
    public static bool DisplayNameContainsBadWords(string displayName) =>
        ProfanityFilter.ContainsBadWord(displayName) || ProfanityFilter.ContainsDomainName(displayName);
}
