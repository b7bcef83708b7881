using RiziVari.Game.Core;

namespace RiziVari.Game.Games;

/// <summary>One player's play of one hole.</summary>
[Serializable]
public class Turn
{
    public int holeIndex;
    public int playerIndex;
    public int strokeLimit = Constants.RiziVariRules.StrokeLimit;
}
