using System.Globalization;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Avatars;
using RiziVari.Game.Games;
using RiziVari.Game.Online.Friends;

namespace RiziVari.Game.Online.Players;

/// <summary>One known player, shared by everybody who shows it; <see cref="onUpdated"/> follows every change.</summary>
public sealed class RiziVariPlayer
{
    public const string DEFAULT_DISPLAY_NAME = "Player";
    public const double hoursUntilPlayerDataRefresh = 24;

    private RiziVariPlayerProfile profile;

    public event Action<RiziVariPlayer>? onUpdated;

    public RiziVariPlayer() : this(RiziVariPlayerProfile.Default)
    {
    }

    public RiziVariPlayer(RiziVariPlayerProfile profile) => this.profile = profile.Copy();

    public string PlayerId => profile.playerId ?? "";

    public RiziVariPlayerProfile Profile => profile.Copy();

    public RiziVariPlayerPublicProfile PublicProfile => profile.publicProfile.Copy();

    public string DisplayName =>
        string.IsNullOrEmpty(profile.publicProfile.displayName) ? DefaultDisplayName(PlayerId) : profile.publicProfile.displayName;

    public bool IsDefaultProfile => profile.publicProfile.IsDefaultProfile;

    public string AvatarId
    {
        get => profile.publicProfile.avatarId ?? "";
        set
        {
            if (string.Equals(value ?? "", AvatarId, StringComparison.Ordinal)) return;
            profile.publicProfile.avatarId = value ?? "";
            onUpdated?.Invoke(this);
        }
    }

    public string FacebookId => profile.facebookId ?? "";

    public string FacebookName => profile.facebookName ?? "";

    public bool FacebookFriend => FacebookId.Length > 0;

    public void SetFacebookData(string facebookId, string facebookName)
    {
        profile.facebookId = facebookId ?? "";
        profile.facebookName = facebookName ?? "";
        onUpdated?.Invoke(this);
    }

    /// <summary>The signed-in player owns what this device has unlocked; anybody else what his profile says.</summary>
    public WorldFilter WorldsOwnedFilter =>
        PlayerId.Length > 0 && PlayerId == LocalPlayer.GetPlayerId()
            ? CourseManager.GetAllUnlockedWorldsFilter()
            : WorldFilter.Wrap(new List<WorldId>(profile.publicProfile.worldsOwned ?? []));

    /// <summary>The display name, with the friend mark for a friend.</summary>
    public string FriendifiedDisplayName =>
        FriendsManager.IsFriend(PlayerId) ? LocalisationManager.GetLocalisedString("ID_DISPLAY_NAME_FRIEND_ICON", [DisplayName]) : DisplayName;

    public Color BaseColour => GetAvatar()?.baseColour ?? new AvatarDefinition().baseColour;

    public Color SecondaryColour => GetAvatar()?.secondaryColour ?? new AvatarDefinition().secondaryColour;

    /// <summary>The player's avatar, else the default avatar; none while the player manager does not exist.</summary>
    public AvatarDefinition? GetAvatar() => RiziVariPlayerManager.GetAvatar(profile.publicProfile.avatarId ?? "");

    /// <summary>The public last-seen time; a write only ever moves it later.</summary>
    public SerializableDateTime LastSeen
    {
        get => profile.publicProfile.lastSeen;
        set
        {
            if (!(value > profile.publicProfile.lastSeen)) return;
            profile.publicProfile.lastSeen = value;
            onUpdated?.Invoke(this);
        }
    }

    /// <summary>The cached profile is more than 24 hours old (a never-updated one always is).</summary>
    public bool IsProfileOutOfDate =>
        (DateTime.UtcNow - profile.lastUpdateTime.AsDateTime().ToUniversalTime()).TotalHours > hoursUntilPlayerDataRefresh;

    public void SetProfileOutOfDate()
    {
        if (IsProfileOutOfDate) return;
        profile.lastUpdateTime = new SerializableDateTime(profile.lastUpdateTime.AsDateTime().AddHours(-hoursUntilPlayerDataRefresh));
    }

    public bool CanBeNudged =>
        profile.lastNudgeTime.AsDateTime().ToUniversalTime().AddHours(NudgeConstants.NudgeFrequencyHours) < DateTime.UtcNow;

    public void RecordNudge()
    {
        profile.lastNudgeTime = SerializableDateTime.UtcNow;
        onUpdated?.Invoke(this);
    }

    /// <summary>"Player" followed by the first five characters of the id's hash.</summary>
    public static string DefaultDisplayName(string? playerId)
    {
        var hash = PlayerIdHash.Compute(playerId ?? "");
        var abs = hash == int.MinValue ? hash : Math.Abs(hash);
        var digits = abs.ToString(CultureInfo.InvariantCulture);
        return DEFAULT_DISPLAY_NAME + (digits.Length > 5 ? digits[..5] : digits);
    }

    /// <summary>Applies a public profile received now.</summary>
    public void UpdatePublicProfile(RiziVariPlayerPublicProfile newData) => UpdatePublicProfile(newData, SerializableDateTime.UtcNow);

    /// <summary>Applies a public profile that differs and is newer than the last update.</summary>
    public void UpdatePublicProfile(RiziVariPlayerPublicProfile newData, SerializableDateTime updateTime)
    {
        if (newData == profile.publicProfile) return;
        if (!(profile.lastUpdateTime < updateTime)) return;
        profile.lastUpdateTime = updateTime;
        profile.publicProfile = newData.Copy();
        onUpdated?.Invoke(this);
    }

    /// <summary>The name a backend match list gives; the rest of the profile and its update time stay.</summary>
    internal void SetDisplayNameFromMatch(string displayName)
    {
        profile.publicProfile.displayName = displayName ?? "";
        onUpdated?.Invoke(this);
    }

    /// <summary>Replaces the whole profile when it differs; no time test.</summary>
    public void UpdateProfile(RiziVariPlayerProfile newData)
    {
        if (newData == profile) return;
        profile = newData.Copy();
        onUpdated?.Invoke(this);
    }
}
