using System.Globalization;
using RiziVari.Game.Core;

namespace RiziVari.Game.Online;

/// <summary>One known player, shared by everybody who shows it; <see cref="onUpdated"/> follows every change.</summary>
public sealed class RiziVariPlayer
{
    public const string DEFAULT_DISPLAY_NAME = "Player";

    private RiziVariPlayerProfile profile;

    public event Action<RiziVariPlayer>? onUpdated;

    public RiziVariPlayer(RiziVariPlayerProfile profile) => this.profile = profile.Copy();

    public string PlayerId => profile.playerId ?? "";

    public RiziVariPlayerProfile Profile => profile.Copy();

    public RiziVariPlayerPublicProfile PublicProfile => profile.publicProfile.Copy();

    public string DisplayName =>
        string.IsNullOrEmpty(profile.publicProfile.displayName) ? DefaultDisplayName(PlayerId) : profile.publicProfile.displayName;

    public bool IsDefaultProfile => profile.publicProfile.IsDefaultProfile;

    /// <summary>"Player" followed by the first five characters of the id's hash.</summary>
    public static string DefaultDisplayName(string? playerId)
    {
        var hash = PlayerIdHash.Compute(playerId ?? "");
        var abs = hash == int.MinValue ? hash : Math.Abs(hash);
        var digits = abs.ToString(CultureInfo.InvariantCulture);
        return DEFAULT_DISPLAY_NAME + (digits.Length > 5 ? digits[..5] : digits);
    }

    /// <summary>Replaces the whole profile when it differs; no time test.</summary>
    public void UpdateProfile(RiziVariPlayerProfile newData)
    {
        if (newData == profile) return;
        profile = newData.Copy();
        onUpdated?.Invoke(this);
    }
}
