
namespace RiziVari.Game.Core.Popups;

/// <summary>A popup with fixed content, such as the coin shop.</summary>
public class SimplePopup : Popup
{
    public override void Initialise()
    {
    }

    public SimplePopup Instantiate() => InstantiatePopup<SimplePopup>();
}
