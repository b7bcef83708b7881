using RiziVari.Game.Core.Logging;

namespace RiziVari.Game.Games;

/// <summary>Spacing of nudges, in hours; debug builds wait longer so testers are not flooded.</summary>
public static class NudgeConstants
{
    public static float NudgeFrequencyHours => DebugRizivari.IsDebugBuild ? 240f : 4f;

    public static float AfterTurnThresholdHours => DebugRizivari.IsDebugBuild ? 240f : 4f;
}
