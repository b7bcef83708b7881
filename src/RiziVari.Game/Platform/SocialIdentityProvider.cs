using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using RiziVari.Game.Core.Helpers;

namespace RiziVari.Game.Platform;

/// <summary>
/// The social identity provider's stand-in. Its accounts live in a folder of their own beside the game's data
/// folders, so every install on this computer meets the same accounts, and an account's friends are the
/// provider's other accounts. Logging in shows the provider's dialog: pick or create an account, or cancel,
/// then grant or deny the friends permission. The access token it issues is signed with the provider's key,
/// which the backend holds in its settings; the game never stores or logs the token.
/// </summary>
public static class SocialIdentityProvider
{
    public const string FriendsPermission = "user_friends";
    public const string ProfilePermission = "public_profile";
    public const string KeyFileName = "signing.key";
    public const string AccountsFileName = "accounts.json";
    public const string LoggedInKey = "SOCIAL_PROVIDER_ACCOUNT";
    public const int MostFriendsInToken = 60;
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);

    private static string? folder;
    private static string? token;
    private static List<string> permissions = new();

    static SocialIdentityProvider() => Engine.ResetHooks += () =>
    {
        folder = null;
        token = null;
        permissions = new List<string>();
        Initialised = false;
        AdvertiserIdCollection = AutoLogAppEvents = false;
        AppActivations = 0;
    };

    /// <summary>The provider's folder; by default "RiziVari-social-provider" beside the data folder.</summary>
    public static string Folder
    {
        get => folder ??= Path.Combine(Path.GetDirectoryName(Path.GetFullPath(AppData.Root).TrimEnd(Path.DirectorySeparatorChar)) ?? ".", "RiziVari-social-provider");
        set => folder = value;
    }

    public static bool Initialised { get; private set; }

    public static bool AdvertiserIdCollection { get; set; }

    public static bool AutoLogAppEvents { get; set; }

    public static int AppActivations { get; private set; }

    public static void Initialise(Action? completed)
    {
        Initialised = true;
        completed?.Invoke();
    }

    public static void ActivateApp() => AppActivations++;

    /// <summary>The account this install is logged in with; the login persists between runs.</summary>
    public static SocialAccount? CurrentAccount
    {
        get
        {
            var id = Preferences.GetString(LoggedInKey);
            return id.Length == 0 ? null : Accounts().FirstOrDefault(a => a.id == id);
        }
    }

    public static bool IsLoggedIn => CurrentAccount is not null;

    /// <summary>The access token of this run's login; none before one.</summary>
    public static string? AccessToken => IsLoggedIn ? token : null;

    public static IReadOnlyList<string> GrantedPermissions => IsLoggedIn ? permissions : [];

    public static void Logout()
    {
        Preferences.DeleteKey(LoggedInKey);
        token = null;
        permissions = new List<string>();
    }

    public static List<SocialAccount> Accounts()
    {
        try
        {
            var path = Path.Combine(Folder, AccountsFileName);
            return File.Exists(path) ? JsonSerializer.Deserialize<List<SocialAccount>>(File.ReadAllText(path), Json) ?? new() : new();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error("SocialIdentityProvider: the accounts could not be read: " + e.Message);
            return new();
        }
    }

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = true };

    public static SocialAccount CreateAccount(string name)
    {
        var accounts = Accounts();
        var account = new SocialAccount { id = "fn" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant(), name = name };
        accounts.Add(account);
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, AccountsFileName);
        File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(accounts, Json));
        File.Move(path + ".tmp", path, overwrite: true);
        return account;
    }

    /// <summary>The key the provider signs with, made once; the backend's settings hold the same.</summary>
    public static string SigningKey
    {
        get
        {
            Directory.CreateDirectory(Folder);
            var path = Path.Combine(Folder, KeyFileName);
            try
            {
                using var created = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                created.Write(Encoding.ASCII.GetBytes(Convert.ToHexString(RandomNumberGenerator.GetBytes(32))));
            }
            catch (IOException) when (File.Exists(path))
            {
                // Made by an earlier run or another install.
            }
            for (var i = 0; i < 50; i++)
            {
                var key = File.ReadAllText(path).Trim();
                if (key.Length > 0) return key;
                Thread.Sleep(10); // another install is writing it at this moment
            }
            return File.ReadAllText(path).Trim();
        }
    }

    /// <summary>Logs in through the provider's dialog and hands back how it ended.</summary>
    public static void Login(IReadOnlyList<string> readPermissions, Action<SocialLoginResult> result) =>
        SocialLoginDialog.Show(readPermissions.Contains(FriendsPermission), (account, friendsGranted) =>
        {
            if (account is null)
            {
                result(new SocialLoginResult(false, true, ""));
                return;
            }
            try
            {
                LogInAs(account, friendsGranted);
                result(new SocialLoginResult(true, false, ""));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                result(new SocialLoginResult(false, false, e.Message));
            }
        });

    /// <summary>The login the dialog ends in: the account, its permissions and a fresh signed token.</summary>
    public static void LogInAs(SocialAccount account, bool friendsGranted)
    {
        permissions = friendsGranted ? [ProfilePermission, FriendsPermission] : [ProfilePermission];
        var friends = friendsGranted ? Accounts().Where(a => a.id != account.id).Select(a => a.id).Take(MostFriendsInToken).ToList() : [];
        token = Sign(account, friends, SigningKey);
        Preferences.SetString(LoggedInKey, account.id);
    }

    private static string Sign(SocialAccount account, List<string> friends, string key)
    {
        var expires = DateTimeOffset.UtcNow.Add(TokenLifetime).ToUnixTimeSeconds();
        var payload = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["sub"] = account.id,
            ["name"] = account.name,
            ["friends"] = friends,
            ["exp"] = expires,
        });
        return Base64Url(payload) + "." + Base64Url(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), payload));
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
