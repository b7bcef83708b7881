/*
 * Turns an event's state into display strings and lends them to the localisation manager as
 * callbacks, so a text is worked out when its callback runs. Awake calls RegisterTexts and
 * OnDestroy calls DeregisterTexts; registeredTexts carries the names from one to the other. The
 * ranking and score texts fetch the local player's row anew on each call.
 */
using RiziVari.Game.Core.Localisation;

namespace RiziVari.Game.Events.Tournaments;

// The computed texts every event offers under "FUNCTION_EVENT_..." names.
public partial class Tournament
{
    private readonly List<string> registeredTexts = new();

    public virtual string GetHeadingString() => LocalisationManager.GetLocalisedString("ID_EVENT_" + NameKey + "_HEADING");

    public virtual string GetNameString() => LocalisationManager.GetLocalisedString("ID_EVENT_" + NameKey + "_NAME");

    /// <summary>Name of the event's picture.</summary>
    public virtual string GetIcon() => definition?.icon ?? "";

    // The shipped font has no glyph for the timer icon, so the time left is drawn without it.
    public string GetTimeLeftString() =>
        LocalisationManager.GetLocalisedString("ID_EVENT_TIME_LEFT",
            [LocalisationManager.GetTimerString(TimeLeft, CountingDirection.Down, 1, 2, "")]);

    /// <summary>
    /// A row without a player id or with rank 0 gives the unranked text. Ranks up to 1000 go
    /// through GetPlaceString and larger ones through FormatNumber, so 1000 is a place and 1001 a
    /// formatted number.
    /// </summary>
    public string GetLocalPlayerRankingString()
    {
        var local = GetLocalPlayerScore();
        if (!local.Valid) return LocalisationManager.GetLocalisedString("ID_EVENT_UNRANKED");
        return local.globalRank > 1000 ? FormatNumber(local.globalRank) : LocalisationManager.GetPlaceString(local.globalRank);
    }

    public string GetLocalPlayerScoreString()
    {
        var local = GetLocalPlayerScore();
        // Without a valid row the score may be the -1 of TournamentScore.Empty, so a plain zero is
        // shown instead.
        return local.Valid ? FormatNumber(local.score) : "0";
    }

    public string GetLocalPlayerScoreIconString() =>
        LocalisationManager.GetLocalisedString(definition?.scoreStringId ?? "", [GetLocalPlayerScoreString()]);

    public string GetSuggestionButtonText() => LocalisationManager.GetLocalisedString(HasFreeEntry() ? "ID_EVENT_FREE_ENTRY" : "ID_PLAY_EXCLAIM");

    public string GetEntryFeeText() => HasFreeEntry()
        ? LocalisationManager.GetLocalisedString("ID_FREE")
        : LocalisationManager.GetLocalisedString("ID_ICON_COIN") + GetTournamentEntryFee().ToStringLookup("#,##0");

    private void RegisterTexts()
    {
        var key = NameKey;
        // An event without a definition has an empty key, and its names would end in a bare
        // underscore, shared with other such events.
        if (key.Length == 0) return;
        Register("FUNCTION_EVENT_NAME_" + key, GetNameString);
        Register("FUNCTION_EVENT_HEADING_" + key, GetHeadingString);
        Register("FUNCTION_EVENT_TIME_LEFT_" + key, GetTimeLeftString);
        Register("FUNCTION_EVENT_RANKING_" + key, GetLocalPlayerRankingString);
        Register("FUNCTION_EVENT_SCORE_" + key, GetLocalPlayerScoreString);
        Register("FUNCTION_EVENT_SCORE_ICON_" + key, GetLocalPlayerScoreIconString);
        Register("FUNCTION_EVENT_SUGGESTION_BUTTON_" + key, GetSuggestionButtonText);
        Register("FUNCTION_EVENT_ENTRY_FEE_" + key, GetEntryFeeText);
    }

    private void Register(string name, LocalisationManager.LocalisationFunction function)
    {
        LocalisationManager.RegisterLocalisationFunction(name, function);
        // Keeping the exact name lets DeregisterTexts remove it without rebuilding it from a
        // definition that may have changed since.
        registeredTexts.Add(name);
    }

    private void DeregisterTexts()
    {
        foreach (var name in registeredTexts) LocalisationManager.DeregisterLocalisationFunction(name);
        registeredTexts.Clear();
    }
}
