using RiziVari.Game.Core.Popups;
using RiziVari.Game.Core.Singletons;

namespace RiziVari.Game.Economy.Inventory;

/// <summary>Holds the item-locked popup template that the avatar screen shows for a locked avatar.</summary>
public sealed class InventoryPopupHelper : SingletonComponent<InventoryPopupHelper>
{
    public UniversalPopup? itemLockedPopup;

    public static UniversalPopup? ItemLockedPopup => Instance?.itemLockedPopup;
}
