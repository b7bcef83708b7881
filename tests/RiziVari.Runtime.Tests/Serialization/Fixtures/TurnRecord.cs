/*
 * One turn of a game, with a hook that logs its hole index and a back link that GameRecord fills
 * in.
 */
namespace RiziVari.Runtime.Tests.Serialization.Fixtures;

public class TurnRecord : IAfterDeserialize
{
    public int holeIndex;
    public int time;
    public List<KeyframeRecord> keyframes = new();
    [SerializeField] private HoleStateRecord holeState = new();
    [NonSerialized] public GameRecord? game;

    /// <summary>
    /// Returns a struct copy, so changing strokeCount means assigning the whole value back.
    /// </summary>
    public HoleStateRecord HoleState { get => holeState; set => holeState = value; }

    public void OnAfterDeserialize() => HookLog.Add("turn " + holeIndex);
}
