/*
 * A game with nested turns, whose after-load hook restores what the saved data leaves out.
 */
namespace RiziVari.Runtime.Tests.Serialization.Fixtures;

public class GameRecord : IAfterDeserialize
{
    public string gameId = "";
    public GameKind gameType = GameKind.Local;
    public List<string> playerIds = new();
    public List<TurnRecord> turns = new();
    public DateRecord lastTurnTime;

    public void OnAfterDeserialize()
    {
        // TurnRecord.game is marked NonSerialized, so the link is set here; turns must not be null
        // or hold null entries.
        foreach (var turn in turns)
            turn.game = this;
        HookLog.Add("game " + gameId);
    }
}
