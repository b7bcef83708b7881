using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Economy.Inventory;

namespace RiziVari.Game.Economy.Store;

/// <summary>
/// A shop row's buy button: shows the store's price of its product and buys it when tapped. A product that
/// grants an item the player owns already (ad removal) reads as owned and cannot be bought twice.
/// </summary>
public sealed class StoreProductButton : Behaviour
{
    public string purchaseKey = "";
    public string ownedItemKey = "";
    public string ownedText = "ID_NO_ADS_OWNED";
    public Label? priceText;

    private Button? button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(OnClick);
        priceText ??= SceneObject.GetComponentInChildren<Label>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        InventoryManager.onInvetoryUpdated += Refresh;
        Refresh();
    }

    protected override void OnDisable() => InventoryManager.onInvetoryUpdated -= Refresh;

    public bool Owned => ownedItemKey.Length > 0 && InventoryManager.HasItem(ownedItemKey);

    public void Refresh()
    {
        if (button is not null) button.Interactable = !Owned;
        if (priceText is null) return;
        priceText.Text = Owned ? LocalisationManager.GetLocalisedString(ownedText)
            : BillingManager.GetItemByPurchaseKey(purchaseKey)?.localizedPriceString ?? LocalisationManager.GetLocalisedString("ID_SIGN_IN_GOOGLE_PLAY");
    }

    public void OnClick()
    {
        if (!Owned) PurchaseProcess.StartPurchase(purchaseKey, Refresh);
    }
}
