using RiziVari.Runtime;

namespace RiziVari.Game.Screens;

/// <summary>The list of games and matches; its rows and refreshes arrive with the screens work.</summary>
public sealed class GameList : Behaviour
{
    static GameList() => Engine.ResetHooks += () => forceAutoRefresh = false;

    /// <summary>Set to have the shown list force a match-list refresh on its next frame.</summary>
    public static bool forceAutoRefresh;
}
