/*
 * Writes the text for stringID to the Label on the same object. Start subscribes to the static
 * language event and OnDestroy unsubscribes, since the event would otherwise keep hold of the
 * label's handler. A change that arrives while the label is inactive only sets retranslate, and
 * the next OnEnable catches up.
 */
using System.Collections;

namespace RiziVari.Game.Core.Localisation;

/// <summary>A label that shows a localised id (or a plural of it) and follows language changes.</summary>
public class LocalisedText : Behaviour
{
    public string stringID = "";
    public bool plural;
    public bool includePluralValue;
    public int pluralCount;
    public float autoUpdateInterval;
    public bool retranslateOnEnable;
    public bool retranslate;
    private Label? label;
    private Routine? autoUpdate;
    private bool subscribed;

    /// <summary>
    /// Looks the component up again once the cached one no longer exists.
    /// </summary>
    public Label? Label => label.Exists() ? label : label = GetComponent<Label>();

    protected override void Start()
    {
        LocalisationManager.onLanguageChanged += OnLanguageChanged;
        subscribed = true;
        LocaliseString();
    }

    protected override void OnEnable()
    {
        if (retranslateOnEnable || autoUpdateInterval > 0) LocaliseString();
        if (autoUpdateInterval > 0) autoUpdate = StartRoutine(AutoUpdate());
        // LocaliseString clears the flag, so this does not repeat the work done above.
        if (retranslate) LocaliseString();
    }

    protected override void OnDisable()
    {
        StopRoutine(autoUpdate);
        autoUpdate = null;
    }

    protected override void OnDestroy()
    {
        if (subscribed) LocalisationManager.onLanguageChanged -= OnLanguageChanged;
        subscribed = false;
    }

    public void SetText(string newText)
    {
        // Ready text works too, since an unknown id is shown as it is.
        stringID = newText;
        LocaliseString();
    }

    public void Retranslate() => LocaliseString();

    public void OnLanguageChanged(string languageCode)
    {
        retranslate = true;
        if (IsActiveAndEnabled) LocaliseString();
    }

    public void LocaliseString()
    {
        var text = plural
            ? LocalisationManager.GetPluralString(pluralCount, stringID, includePluralValue, "#,##0", "")
            : LocalisationManager.GetLocalisedString(stringID);
        if (Label is { } l) l.Text = text;
        else Log.Error("LocalisedText needs a Label on " + SceneObject.Name, this);
        retranslate = false;
    }

    private IEnumerator AutoUpdate()
    {
        var delay = autoUpdateInterval;
        while (true)
        {
            yield return null;
            // Unscaled time keeps updates independent of the time scale. With an interval of 1 and
            // frames of 0.3 seconds, the fourth frame updates and the overshoot is dropped.
            delay -= (float)Time.UnscaledDeltaTime;
            if (delay > 0) continue;
            LocaliseString();
            delay = autoUpdateInterval;
        }
    }
}
