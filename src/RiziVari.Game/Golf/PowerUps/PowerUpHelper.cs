using System.Globalization;
using RiziVari.Game.Core.Localisation;
using RiziVari.Game.Golf.Play;

namespace RiziVari.Game.Golf.PowerUps;

/// <summary>The price text token: any text holding "FUNCTION_POWER_UP_PRICE" shows the current price.</summary>
public static class PowerUpHelper
{
    public const string PriceToken = "FUNCTION_POWER_UP_PRICE";

    public static void Initialise() => LocalisationManager.RegisterLocalisationFunction(PriceToken, GetPowerUpPrice);

    public static string GetPowerUpPrice() =>
        LocalisationManager.GetLocalisedString("ID_POWER_UP_PRICE", [TurnController.PowerUpCost.ToString("#,##0", CultureInfo.CurrentCulture)]);
}
