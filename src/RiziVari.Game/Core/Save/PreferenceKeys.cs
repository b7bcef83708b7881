
/*
 * Holds the texts under which values sit in the preference store, so that the code writing a value
 * and the code reading it agree on the key. The text is what reaches the store: changing it leaves
 * values already saved under the old one unread, and two constants with equal text would share one
 * entry. PreferencesExtensions and ProtectedPreferences accept any string as a key, so a mistyped
 * literal is not reported and simply reads as the default. Constants are compiled into the
 * assemblies that use them, which must be rebuilt after a change here.
 */
namespace RiziVari.Game.Core.Save;

/// <summary>Every preference key of the game; each text equals its constant's name.</summary>
public static class PreferenceKeys
{
    public const string ADS_ENABLE_CHILD_SAFE = "ADS_ENABLE_CHILD_SAFE";
    public const string AUDIO_SETTING_MUSIC_MUTE = "AUDIO_SETTING_MUSIC_MUTE";
    public const string CREDENTIALS_ID_KEY = "CREDENTIALS_ID_KEY";
    public const string CREDENTIALS_SECRET_KEY = "CREDENTIALS_SECRET_KEY";
    public const string LAST_LOGIN_METHOD_KEY = "LAST_LOGIN_METHOD_KEY";
    public const string LAST_AUTOMATIC_LOGIN_METHOD_KEY = "LAST_AUTOMATIC_LOGIN_METHOD_KEY";
    public const string ONBOARDING_PROMPT_NOTIFICATIONS = "ONBOARDING_PROMPT_NOTIFICATIONS";
    public const string ONBOARDING_PROMPT_PROFILE = "ONBOARDING_PROMPT_PROFILE";
    public const string ONBOARDING_PROMPT_SECURE_ACCOUNT = "ONBOARDING_PROMPT_SECURE_ACCOUNT";
    public const string ONBOARDING_PROMPT_CHALLENGE_FRIEND = "ONBOARDING_PROMPT_CHALLENGE_FRIEND";
    public const string TUTORIAL_COMPLETE = "TUTORIAL_COMPLETE";
    public const string TUTORIAL_PROGRESS = "TUTORIAL_PROGRESS";

    /// <summary>A prefix; the currency key follows.</summary>
    public const string AD_WATCH_TIME_ = "AD_WATCH_TIME_";

    public const string AUDIO_SETTING_SOUNDFX_MUTE = "AUDIO_SETTING_SOUNDFX_MUTE";
    public const string AUTOMATON_MAX_INFLUENCE = "AUTOMATON_MAX_INFLUENCE";
    public const string AUTOMATON_INFLUENCE = "AUTOMATON_INFLUENCE";
    public const string PUSH_ENABLED = "PUSH_ENABLED";
    public const string PUSH_REGISTERED_CHILLICONNECT = "PUSH_REGISTERED_CHILLICONNECT";
    public const string PUSH_REGISTERED_SERVICE = "PUSH_REGISTERED_SERVICE";
    public const string PUSH_REGISTERED_TOKEN = "PUSH_REGISTERED_TOKEN";
    public const string PUSH_ATTEMPTED_ENABLE = "PUSH_ATTEMPTED_ENABLE";
    public const string RATE_LATER = "RATE_LATER";
    public const string RATE_LATER_VERSION = "RATE_LATER_VERSION";
    public const string RATE_VERSION = "RATE_VERSION";
    public const string RATE_NEVER = "RATE_NEVER";
    public const string SESSION_COUNTER = "SESSION_COUNTER";

    /// <summary>The backend id of the last player who logged in here: whose files an offline start reads.</summary>
    public const string LAST_PLAYER_ID = "LAST_PLAYER_ID";
}
