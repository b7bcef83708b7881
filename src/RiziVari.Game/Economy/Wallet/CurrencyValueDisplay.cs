using System.Globalization;
using RiziVari.Game.Games;

namespace RiziVari.Game.Economy.Wallet;

/// <summary>A balance label: follows the wallet, or in a running game the balance of the player on turn.</summary>
public class CurrencyValueDisplay : Behaviour
{
    public string currenyKey = "";
    public Label? value;
    public bool inGameCurrencyDisplay;

    protected override void OnEnable()
    {
        CurrencyManager.onCurrenyChanged += UpdateDisplay;
        UpdateDisplay();
    }

    protected override void OnDisable() => CurrencyManager.onCurrenyChanged -= UpdateDisplay;

    public void UpdateDisplay()
    {
        if (string.IsNullOrEmpty(currenyKey) || value is null) return;
        var quantity = inGameCurrencyDisplay
            ? CommonController.GetCurrentPlayerCurrencyStatic(currenyKey)
            : CurrencyManager.GetCurrencyQuantity(currenyKey);
        value.Text = quantity.ToString("#,##0", CultureInfo.InvariantCulture);
    }
}
