using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Economy.Avatars;
using RiziVari.Game.Golf.Ball;

namespace RiziVari.Game.Online.Players;

/// <summary>
/// The player directory: one shared <see cref="RiziVariPlayer"/> per id, and its per-player cache file.
/// Profile fetches, avatars and balls arrive with the player work.
/// </summary>
public sealed partial class RiziVariPlayerManager : Behaviour
{
    public const string LocalPlayerPrefix = "local_";
    public const string AutomatonPlayerPrefix = "automaton_";
    public const string fileName = "PlayerDataManager.json";
    public const string LocalGuestDisplayName = "Player 2";

    private static readonly Dictionary<string, RiziVariPlayer> players = new();
    private static RiziVariPlayerManager? instance;

    /// <summary>The ball every player's balls are copied from; set in the scene.</summary>
    public SceneObject? ballTemplate;

    /// <summary>The avatar catalogue; set in the scene.</summary>
    public AvatarDefinitions? avatarDefinitions;

    static RiziVariPlayerManager() => Engine.ResetHooks += () =>
    {
        players.Clear();
        updatePlayers.Clear();
        instance = null;
    };

    public static RiziVariPlayerManager? Instance => instance.Exists() ? instance : null;

    protected override void Awake()
    {
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            SceneObject.DestroyImmediate(this);
            return;
        }
        instance = this;
    }

    private static AvatarDefinitions? Catalogue => Instance?.avatarDefinitions;

    public static int AvatarCount => Catalogue?.Count ?? 0;

    public static AvatarDefinition? GetDefaultAvatar() => Catalogue?.defaultAvatar;

    public static AvatarDefinition? GetAvatar(string avatarId) => Catalogue is { } c ? c.GetAvatar(avatarId) ?? c.defaultAvatar : null;

    public static AvatarDefinition? GetAvatar(int avatarIndex) => Catalogue is { } c ? c.GetAvatar(avatarIndex) ?? c.defaultAvatar : null;

    public static int GetAvatarIndex(string avatarId) => Catalogue?.GetAvatarIndex(avatarId) ?? 0;

    /// <summary>The known player; an unknown id gets a default player that is kept; an empty id one that is not.</summary>
    public static RiziVariPlayer GetRiziVariPlayer(string? playerId)
    {
        if (string.IsNullOrEmpty(playerId)) return new RiziVariPlayer(RiziVariPlayerProfile.Default);
        if (players.TryGetValue(playerId, out var known)) return known;
        var profile = RiziVariPlayerProfile.Default;
        profile.playerId = playerId;
        var player = new RiziVariPlayer(profile);
        players[playerId] = player;
        return player;
    }

    public static bool PlayerExists(string playerId) => players.ContainsKey(playerId);

    public static bool IsOfflinePlayer(string playerId) =>
        playerId.Contains(LocalPlayerPrefix, StringComparison.Ordinal) || playerId.Contains(AutomatonPlayerPrefix, StringComparison.Ordinal);

    public static bool IsOnlinePlayer(string playerId) => !IsOfflinePlayer(playerId);

    /// <summary>A new, unstored player shown while nobody is signed in.</summary>
    public static RiziVariPlayer GetLoggedOutPlayer()
    {
        var profile = RiziVariPlayerProfile.Default;
        profile.publicProfile.displayName = LocalisationManager.GetLocalisedString("ID_LOGGED_OUT");
        return new RiziVariPlayer(profile);
    }

    /// <summary>
    /// The second local player of pass-and-play games, named "Player 2"; it never wears the signed-in
    /// player's avatar but takes the next one of the catalogue instead.
    /// </summary>
    public static RiziVariPlayer GetLocalGuestPlayer()
    {
        var guest = GetRiziVariPlayer(LocalPlayerPrefix + "player2");
        var profile = guest.Profile;
        profile.publicProfile.displayName = LocalGuestDisplayName;
        var localAvatar = LocalPlayer.GetRiziVariPlayer().GetAvatar();
        var guestAvatar = guest.GetAvatar();
        if (localAvatar is not null && ReferenceEquals(localAvatar, guestAvatar) && AvatarCount > 0)
        {
            var next = GetAvatar((localAvatar.Index + 1) % AvatarCount);
            if (next is not null) profile.publicProfile.avatarId = next.avatarId;
        }
        guest.UpdateProfile(profile);
        return guest;
    }

    public static SceneObject CreateBall(string playerId) => CreateBall(GetRiziVariPlayer(playerId));

    /// <summary>
    /// A new ball in the player's avatar colours. It starts inactive (the template is made inactive
    /// first); the caller activates it by spawning it.
    /// </summary>
    public static SceneObject CreateBall(RiziVariPlayer player)
    {
        var template = Instance?.ballTemplate ?? throw new InvalidOperationException("No ball template: the player manager is missing or has none");
        template.SetActive(false);
        var ball = SceneObject.Instantiate(template);
        var avatar = player.GetAvatar();
        var colours = avatar ?? new AvatarDefinition();
        ball.GetComponent<BallPhysics>()?.SetColours(colours.baseColour, colours.secondaryColour);
        return ball;
    }

    public static void UpdatePlayerProfile(RiziVariPlayerProfile profile) => GetRiziVariPlayer(profile.playerId).UpdateProfile(profile);

    public static List<RiziVariPlayer> GetPlayerList() => new(players.Values);

    public static List<RiziVariPlayerProfile> GetOnlinePlayerProfileList()
    {
        var list = new List<RiziVariPlayerProfile>();
        foreach (var player in players.Values)
            if (IsOnlinePlayer(player.PlayerId)) list.Add(player.Profile);
        return list;
    }

    public static void RemovePlayers(IEnumerable<string> playerIds)
    {
        foreach (var id in playerIds) players.Remove(id);
    }

    public static void Clear() => players.Clear();

    public static void DeleteSaveData()
    {
        players.Clear();
        SaveFileSystem.DeleteFile(SaveFileSystem.GetPlayerSpecificFileName(fileName));
    }
}
