using System.Globalization;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Singletons;

namespace RiziVari.Game.Economy.Store;

/// <summary>The coin shop template and the popup that shows how much a purchase is short.</summary>
public sealed class ShopPopupHelper : SingletonComponent<ShopPopupHelper>
{
    public SimplePopup? coinShopPopup;

    public static SimplePopup? CoinShopPopup => Instance?.coinShopPopup;

    /// <summary>A new copy of the coin shop, not yet shown; none without the helper or its template.</summary>
    public static SimplePopup? InstantiateCoinShopPopup()
    {
        if (CoinShopPopup.Exists()) return CoinShopPopup!.Instantiate();
        Log.Error("ShopPopupHelper: no coin shop template.");
        return null;
    }

    /// <summary>Coins: the coin shop. Another currency: a popup naming it and the amount missing.</summary>
    public static Popup? InstantiateShortfallShopPopup(string currencyKey, int shortfall)
    {
        if (currencyKey == Constants.ChilliConnect.Currency.Coins) return InstantiateCoinShopPopup();
        var template = UniversalPopupHelper.UniversalPopup;
        if (!template.Exists())
        {
            Log.Error("ShopPopupHelper: no popup template for the shortfall of " + currencyKey);
            return null;
        }
        var currencyName = LocalisationManager.GetLocalisedString("ID_" + currencyKey);
        var amount = shortfall.ToString("#,##0", CultureInfo.InvariantCulture);
        return template!.Instantiate()
            .SetHeading(LocalisationManager.GetLocalisedString("ID_NOT_ENOUGH_CURRENCY_HEADING", [currencyName]))
            .SetMessage(LocalisationManager.GetLocalisedString("ID_NOT_ENOUGH_CURRENCY_MESSAGE", [currencyName, amount]));
    }
}
