
namespace RiziVari.Game.Online.Matches;

/// <summary>Time-outs of a match type, in seconds.</summary>
[Serializable]
public struct MatchTypeSettings(int turnTimeOut, int waitTimeOut)
{
    public int turnTimeOut = turnTimeOut;
    public int waitTimeOut = waitTimeOut;
}
