using RiziVari.Game.Core.Localisation;

namespace RiziVari.Game.Events.Statistics;

/// <summary>How a goal shows its statistic: an icon text id and the plural table of its unit.</summary>
[Serializable]
public struct StatUIDefinition
{
    public string icon;
    public string plural;

    public readonly string GetPluralValueString(int value) => LocalisationManager.GetPluralString(value, plural ?? "", true, "#,##0", "");

    public readonly string GetIconValueString(int value) => LocalisationManager.GetLocalisedString(icon ?? "") + value.ToStringLookup("#,##0");
}
