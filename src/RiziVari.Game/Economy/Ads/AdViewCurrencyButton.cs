/*
 * Ties a shop button to the rewarded-ad flow and to a stored time of the last reward. Enabling it
 * loads that time, subscribes to availability changes and starts a refresh each second. A press
 * goes to AdManager.ShowRewardedVideo, and only its reward callback adds the currency and stores
 * the new time. SetAdAvailable draws the result of both conditions, the interval and a ready
 * video, and is the one place where the button is switched on or off.
 */
using System.Collections;
using System.Globalization;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Save;
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Economy.Analytics;
using RiziVari.Game.Economy.Wallet;
using static RiziVari.Game.Core.Config.Constants.AdConstants.Placements;

namespace RiziVari.Game.Economy.Ads;

/// <summary>
/// The free-coins button: a watched rewarded video pays <see cref="quantity"/> of the currency, at most once
/// per interval; meanwhile the button counts down the time left.
/// </summary>
public sealed class AdViewCurrencyButton : Behaviour
{
    public const string PrefsKeyPrefix = "AD_WATCH_TIME_";

    public string currencyKey = Constants.ChilliConnect.Currency.Coins;
    public int quantity;
    public RewardedVideo placement = RewardedVideo.shopFreeCoins;
    public Label? description;
    public Button? button;
    public SoundEffectDefinition? rewardGrantedSound;
    public int adViewIntervalMinutes = 60;
    public SceneObject?[] adAvilable = [];
    public SceneObject?[] noAdAvailable = [];
    private DateTime lastAdView = DateTime.MinValue;
    private bool listening;

    /// <summary>
    /// The clock behind both the interval check and the stored time, kept replaceable so that a
    /// fixed time can be put in; the reset hook restores the real one.
    /// </summary>
    internal static Func<DateTime> utcNow = () => DateTime.UtcNow;

    static AdViewCurrencyButton() => Engine.ResetHooks += () => utcNow = () => DateTime.UtcNow;

    /// <summary>
    /// The key depends on the currency alone, so buttons for the same currency share one stored
    /// time whatever their placement.
    /// </summary>
    public string PrefsKey => PrefsKeyPrefix + currencyKey;

    public DateTime LastAdView => lastAdView;

    /// <summary>The absolute difference counts, so a clock set back cannot block the button beyond the interval.</summary>
    public bool CanViewTimer => Math.Abs((float)(utcNow() - lastAdView).TotalMinutes) > adViewIntervalMinutes;

    protected override void Awake() => button?.OnClick.AddListener(OnWatchAd);

    protected override void OnEnable()
    {
        // DateTime.MinValue is the fallback for a time that cannot be read; it lies so far back
        // that the default interval of 60 minutes has long passed. SpecifyKind marks the value as
        // UTC without shifting it, to match utcNow.
        lastAdView = DateTime.SpecifyKind(SerializableDateTime.GetDateTimeFromJsonSafe(Preferences.GetString(PrefsKey, ""), DateTime.MinValue), DateTimeKind.Utc);
        // The flag keeps a repeated enable from subscribing twice; OnDisable must unsubscribe
        // because the event is static and would keep hold of this button.
        if (!listening) AdManager.onRewardedVideoAdChanged += OnRewardedVideoChanged;
        listening = true;
        SetAdAvailable();
        StartRoutine(RefreshEverySecond());
    }

    protected override void OnDisable()
    {
        AdManager.onRewardedVideoAdChanged -= OnRewardedVideoChanged;
        listening = false;
    }

    private IEnumerator RefreshEverySecond()
    {
        // Moves the countdown on and asks for a ready video again, so the button also reacts when
        // no availability event is raised.
        while (true)
        {
            yield return new WaitSeconds(1);
            SetAdAvailable();
        }
    }

    /// <summary>
    /// A cancelled ad shows a popup, while an error passes silently because no error action is
    /// given.
    /// </summary>
    public void OnWatchAd() => AdManager.ShowRewardedVideo(placement, OnRewardedVideoComplete, AdManager.ShowRewardedVideoCancelledPopup, null);

    public void OnRewardedVideoChanged() => SetAdAvailable();

    public void OnRewardedVideoComplete()
    {
        SoundEffectManager.PlayUISound(rewardGrantedSound);
        CurrencyManager.AddCurrency(currencyKey, quantity);
        AnalyticsManager.ResourceSourceEvent(currencyKey, quantity, AnalyticsConstants.ItemCategories.Shop, "RewardedAdCoins");
        UniversalPopupHelper.UniversalPopup?.Instantiate()
            .SetHeading("ID_POPUP_COIN_REWARD_HEADING")
            .SetMessage("ID_POPUP_COIN_REWARD_MESSAGE", [LocalisationManager.GetPluralString(quantity, "PLURAL_COINS_ICON", true, "#,##0", "")])
            .SetButtonOption("ID_AWESOME", null, UniversalPopupHelper.UniversalPopupButtonGreen)
            .Show();
        // The interval starts when the reward is paid, not at the press, so a cancelled or failed
        // ad costs the player no waiting time.
        lastAdView = utcNow();
        Preferences.SetString(PrefsKey, new SerializableDateTime(lastAdView).ToJson());
        Preferences.Save();
        // Must follow the new time, so that the button closes and the countdown appears at once
        // instead of at the next refresh.
        SetAdAvailable();
    }

    public void SetAdAvailable()
    {
        var canView = CanViewTimer;
        if (description is not null)
        {
            if (canView)
                description.Text = LocalisationManager.GetLocalisedString("ID_EARN_CURRENCY", [quantity.ToString("#,##0", CultureInfo.InvariantCulture)]);
            else
            {
                // Whole minutes are dropped from the interval: after 12.7 of 60 minutes elapsed is
                // 12 and the timer shows 48 minutes. The maximum with zero keeps the time left
                // from going negative.
                var elapsed = (int)Math.Floor(Math.Abs((utcNow() - lastAdView).TotalMinutes));
                var left = TimeSpan.FromMinutes(Math.Max(0, adViewIntervalMinutes - elapsed));
                description.Text = LocalisationManager.GetLocalisedString("ID_EARN_AD_TIMER",
                    [LocalisationManager.GetTimerString(left, CountingDirection.Down, 1, 2, "ID_ICON_TIMER")]);
            }
        }
        // The providers are asked only once the interval has passed. If it has passed but no video
        // is ready, the text offers the reward while the button stays off.
        var available = canView && AdManager.HasRewardedVideoReady(placement);
        foreach (var o in adAvilable) o?.SetActive(available);
        foreach (var o in noAdAvailable) o?.SetActive(!available);
        if (button is not null) button.Interactable = available;
    }
}
