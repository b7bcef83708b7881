using RiziVari.Runtime;

namespace RiziVari.Game.Golf;

/// <summary>Plays back a recorded turn.</summary>
public sealed class ReplayController : Behaviour
{
    static ReplayController() => Engine.ResetHooks += () => IsReplay = false;

    /// <summary>True while a recorded turn is being played back.</summary>
    public static bool IsReplay { get; internal set; }
}
