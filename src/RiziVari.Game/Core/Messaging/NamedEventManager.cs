
namespace RiziVari.Game.Core.Messaging;

/// <summary>Defines the game's named events the first time it is used (and again after a runtime reset).</summary>
public static class NamedEventManager
{
    public static void EnsureDefined()
    {
        NamedEvent.DefineEvent(NamedEvents.HoleInOne);
        NamedEvent.DefineEvent(NamedEvents.BeatScoreHole);
        NamedEvent<string, int>.DefineEvent(NamedEvents.SpendCurrency);
    }
}
