namespace RiziVari.Game.Tests.Core;

/// <summary>A bare behaviour to own routines in tests.</summary>
public sealed class RoutineHost : Behaviour;
