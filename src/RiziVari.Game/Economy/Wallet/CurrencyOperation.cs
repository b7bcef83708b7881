
namespace RiziVari.Game.Economy.Wallet;

/// <summary>A queued wallet request: a sync of the unconfirmed coins, or a spend that needs the backend.</summary>
internal sealed partial class CurrencyOperation
{
    public OperationKind Kind { get; init; }

    /// <summary>A sync's signed amount, fixed when it is sent.</summary>
    public int delta;

    public int price;

    /// <summary>The part of the price paid from unconfirmed coins; the backend is asked for the rest.</summary>
    public int adjustment;

    public bool strict;
    public Action? success;
}
