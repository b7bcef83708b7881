using RiziVari.Runtime;

namespace RiziVari.Game.Events;

/// <summary>The definition asset of a timed leaderboard event.</summary>
public class TournamentDefinition : Asset
{
    public string leaderboardKey = "";
    public string developmentLeaderboardKey = "";
}
